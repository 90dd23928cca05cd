"""Job bonuses of the whole job tree, job restrictions and traits."""
from content_base import *

BASE = ["builder", "cook", "herbalist", "trapper", "gatherer", "stoneGatherer", "farmer"]
SPECIALISATIONS = {"builder": ["architect", "engineer"], "cook": ["chef", "baker"], "herbalist": ["druid"], "trapper": ["fisherman", "hunter"],
         "gatherer": ["lumberjack", "fruitGatherer"], "stoneGatherer": ["stoneMiner", "ironMiner"], "farmer": ["grower", "shepherd"]}
RES = {"gatherer": "fruits", "fruitGatherer": "fruits", "lumberjack": "wood", "stoneGatherer": "stone", "stoneMiner": "stone",
       "ironMiner": "ore", "trapper": "venison", "fisherman": "fish", "hunter": "venison", "herbalist": "spice", "druid": "spice",
       "farmer": "cereals", "grower": "cereals", "shepherd": "wool", "cook": "ration", "baker": "ration", "chef": "ration",
       "builder": "wood", "architect": "stone", "engineer": "wood"}

def describe(fields):
    parts = []
    names = {"MP": "movement", "maxHealth": "health", "viewDistance": "sight", "gatherMultiplier": "gathering",
             "workTimeMod": "work time", "xpMultiplier": "experience", "buildCostMultiplier": "build costs",
             "recipeResultMultiplier": "recipe yield", "permaBuildTimeMod": "permanent build time",
             "mobileBuildTimeMod": "mobile build time", "unpackTimeMod": "deploy time", "KPPerTurn": "knowledge per day",
             "healthRegen": "health per day", "tamingTimeMod": "taming time", "transportModifiers": "carry capacity",
             "resourceEfficiencyMultiplier": "cell depletion", "sicknessDurationMod": "sickness duration",
             "globalHealMultiplier": "potion healing", "auraCalmTime": "aura calming time", "repairEfficiency": "repairs per day"}
    for k, v in fields.items():
        if k in names:
            if isinstance(v, list):
                parts.append("+%d %s" % (v[0]["quantity"], names[k]))
            elif isinstance(v, float):
                parts.append("%+d%% %s" % (round(v * 100), names[k]))
            else:
                parts.append("%+d %s" % (v, names[k]))
        elif k == "recipes":
            parts.append("new recipe")
        elif k == "enabledMorphing":
            parts.append("can reshape the land")
        elif k == "enabledTraps":
            parts.append("can set traps")
        elif k == "canShaveBeasts":
            parts.append("can shear beasts")
        elif k == "canTransformRemains":
            parts.append("can restore remains")
    return ", ".join(parts).capitalize() + "."

def level_fields(job, level, choice):
    r = RES[job]
    table = {
        (1, 0): {"gatherMultiplier": 0.1, "xpMultiplier": 0.1},
        (1, 1): {"workTimeMod": -1},
        (2, 0): {"gatherMultiplier": 0.2, "transportModifiers": gain(**{r: 10})},
        (2, 1): {"MP": 1, "resourceEfficiencyMultiplier": -0.1},
        (3, 0): {"gatherMultiplier": 0.3, "workTimeMod": -1},
        (3, 1): {"maxHealth": 20, "resourceEfficiencyMultiplier": -0.2},
    }
    f = dict(table[(level, choice)])
    if job in ("builder", "architect", "engineer"):
        f = {1: [{"permaBuildTimeMod": -1, "mobileBuildTimeMod": -1}, {"repairEfficiency": 5}],
             2: [{"buildCostMultiplier": -0.1}, {"unpackTimeMod": -1, "MP": 1}],
             3: [{"buildCostMultiplier": -0.2, "permaBuildTimeMod": -1}, {"repairEfficiency": 10, "maxHealth": 20}]}[level][choice]
    if job in ("cook", "baker", "chef"):
        f = {1: [{"recipeResultMultiplier": 0.1}, {"workTimeMod": -1}],
             2: [{"recipeResultMultiplier": 0.2}, {"xpMultiplier": 0.2, "MP": 1}],
             3: [{"recipeResultMultiplier": 0.3}, {"maxHealth": 20, "workTimeMod": -1}]}[level][choice]
    if job in ("herbalist", "druid"):
        f = {1: [{"gatherMultiplier": 0.1, "globalHealMultiplier": 0.1}, {"sicknessDurationMod": -1}],
             2: [{"globalHealMultiplier": 0.2, "auraCalmTime": -1}, {"healthRegen": 2}],
             3: [{"globalHealMultiplier": 0.3, "KPPerTurn": 1}, {"sicknessDurationMod": -2, "healthRegen": 3}]}[level][choice]
    return f

def jobs():
    names = []
    caravan = add("jobBonuses", "caravan.json", {"name": "bonus_caravan", "job": "none", "level": 0, "id": 0, "caravanOnly": True,
        "special": True, "speDescKey": "CARAVAN_DESC", "needsRoof": False, "canBeSick": False, "viewDistance": 2,
        "KPPerTurn": 1})
    text("CARAVAN_DESC", "The caravan houses its pupils, never falls sick and teaches 1 knowledge point a day.")
    # Every pupil starts with the cook's basics: a recipe is offered only in its own building, so
    # this starting bonus changes nothing until the pupil stands in a cookhouse.
    basics = [("RECIPE_COOK00", "Dried fruit rations", cost(fruits=10), gain(ration=8)),
              ("RECIPE_COOK01", "Roast game", cost(venison=10), gain(ration=10)),
              ("RECIPE_COOK02", "Grilled fish", cost(fish=10), gain(ration=10)),
              ("RECIPE_COOK03", "Porridge", cost(cereals=10), gain(ration=10))]
    names.append(add("jobBonuses", "cook.json", {"name": "bonus_cook_0_0", "job": "cook", "level": 0, "id": 0,
        "recipes": [{"nameKey": k, "building": "cookhouse", "ingredients": i, "result": r} for k, _, i, r in basics]}))
    for k, label, _, _ in basics:
        text(k, label)

    # Levels 1 to 3 only: the jobs window offers those, and a level-0 bonus would go to every pupil.
    def bonus(job, level, id_, extra=None, key=None):
        fields = level_fields(job, level, id_ % 2)
        fields.update(extra or {})
        name = "bonus_%s_%d_%d" % (job, level, id_)
        add("jobBonuses", "%s.json" % job, dict({"name": name, "job": job, "level": level, "id": id_}, **fields))
        text(key, describe(fields))
        names.append(name)

    # Recipes are named after the bonus that teaches them (job, level, choice).
    def recipe(key, building, ingredients, result):
        return {"nameKey": key, "building": building, "ingredients": ingredients, "result": result}
    taught = {
        ("baker", 1, 0): ("RECIPE_BAKER10", "Bake bread", "bakery", cost(cereals=10), gain(ration=12)),
        ("baker", 1, 1): ("RECIPE_BAKER11", "Fruit bread", "bakery", cost(cereals=6, fruits=6), gain(ration=12)),
        ("baker", 2, 0): ("RECIPE_BAKER20", "Spiced loaf", "bakery", cost(cereals=10, spice=2), gain(ration=18)),
        ("baker", 2, 1): ("RECIPE_BAKER21", "Flatbread", "bakery", cost(cereals=8), gain(ration=12)),
        ("baker", 3, 0): ("RECIPE_BAKER30", "Festival cake", "bakery", cost(cereals=10, fruits=10), gain(ration=26)),
        ("baker", 3, 1): ("RECIPE_BAKER31", "Travel biscuits", "bakery", cost(cereals=12), gain(ration=20)),
        ("chef", 1, 0): ("RECIPE_CHEF10", "Spiced stew", "cookhouse", cost(venison=10, spice=2), gain(ration=16)),
        ("chef", 1, 1): ("RECIPE_CHEF11", "Fish pie", "cookhouse", cost(fish=10), gain(ration=12)),
        ("chef", 2, 0): ("RECIPE_CHEF20", "Big game feast", "cookhouse", cost(venison2=5, spice=2), gain(ration=20)),
        ("chef", 2, 1): ("RECIPE_CHEF21", "Big fish broth", "cookhouse", cost(fish2=5, spice=2), gain(ration=20)),
        ("chef", 3, 0): ("RECIPE_CHEF30", "Aloe ragout", "cookhouse", cost(venison=10, mush=4), gain(ration=24)),
        ("chef", 3, 1): ("RECIPE_CHEF31", "Fisher's banquet", "cookhouse", cost(fish=10, fish2=5), gain(ration=28)),
        ("druid", 1, 0): ("RECIPE_POTION", "Brew a potion", "dispensary", cost(spice=4, mush=4), gain(potion=2)),
        ("fruitGatherer", 3, 0): ("RECIPE_FRUITGATHERER30", "Fruit preserves", "gathererHut", cost(fruits=10), gain(ration=9)),
    }
    recipes = {k: {"recipes": [recipe(key, building, i, r)]} for k, (key, _, building, i, r) in taught.items()}
    for key, label, _, _, _ in taught.values():
        text(key, label)
    recipes.update({
        ("hunter", 1, 0): {"enabledTraps": ["venison"]},
        ("fisherman", 1, 0): {"enabledTraps": ["fish"]},
        ("shepherd", 1, 0): {"canShaveBeasts": True},
        # Lumberjacks plant woods on open plains; growers drain bogs and sow cereals.
        ("lumberjack", 1, 0): {"enabledMorphing": [{"id": 1, "actionKey": "GAMEPLAY_ACTION_PLANTING", "condition": "plain", "result": "forest",
                                                   "resources": ["wood"], "cost": cost(ration=10)}]},
        ("grower", 1, 0): {"enabledMorphing": [{"id": 2, "actionKey": "GAMEPLAY_ACTION_PLANTING", "condition": "bog", "result": "plain",
                                               "resources": ["cereals"], "cost": cost(wood=20)}]},
    })
    shared("GAMEPLAY_ACTION_PLANTING", "Planting")
    for base in BASE:
        for level in range(1, 4):
            bonus(base, level, 0, key="JOBBONUS_%s%d" % (base.upper(), level))
        for specialisation in SPECIALISATIONS[base]:
            for level in range(1, 4):
                for i in range(2):
                    bonus(specialisation, level, i, recipes.get((specialisation, level, i)), key="JOBBONUS_%s%d%d" % (specialisation.upper(), level, i))
    # The healer sits outside the job tree and has no texts of its own: no content uses it yet.
    guilds = []

    restrictions = [
        {"resource": "ore", "job": "stoneGatherer", "level": 1},
        {"resource": "venison2", "job": "trapper", "level": 2},
        {"resource": "fish2", "job": "trapper", "level": 2},
        {"resource": "wool", "job": "shepherd", "level": 1},
        {"resource": "potion", "job": "druid", "level": 1},
        # Analysing remains or a temple asks for the bonus itself: builders read old ruins, herbalists
        # the signs of a sacred place, both from their first level.
        {"resource": "none", "poiAnalysis": "remains", "job": "builder", "level": 1, "bonusid": 4100},
        {"resource": "none", "poiAnalysis": "temple", "job": "herbalist", "level": 1, "bonusid": 13100},
        {"resource": "none", "poiAnalysis": "aura", "job": "druid", "level": 1},
    ]
    return caravan, guilds, names, restrictions

# The job whose look a worker takes in each kind of workplace: the building's own job, the builder's
# specialisations on a building site, the druid at a point of interest; the rest look like no job.
WORKER_JOB = {"gathererHut": "fruitGatherer", "sawmill": "lumberjack", "farm": "grower", "fishery": "fisherman",
              "hunterLodge": "hunter", "pasture": "shepherd", "mine": "ironMiner", "quarry": "stoneMiner", "bakery": "baker",
              "cookhouse": "chef", "dispensary": "druid", "smallHut": "fruitGatherer", "smallSawmill": "lumberjack",
              "smallDispensarySpice": "druid", "smallDispensaryAloe": "druid", "smallHunterVenison": "hunter",
              "smallHunterVenison2": "hunter", "smallFisherFish": "fisherman", "smallFisherFish2": "fisherman",
              "smallCaravanBeast": "shepherd", "smallFarmCereals": "grower", "smallPastureWool": "shepherd",
              "smallMineOre": "ironMiner", "smallQuarryStone": "stoneMiner", "smallDispensaryPotion": "druid",
              "virtualArchitect": "architect", "virtualEngineer": "engineer"}

def looks(icons):
    """The material of a unit without a job, the look of every job and the look of a worker in every
    kind of building (none included: a unit working nowhere), in the colours of the job icons."""
    colour = {j["job"]: j["color"] for j in icons["jobIcons"]}
    jobs = [{"job": j["job"], "bodyMat": j["color"]} for j in icons["jobIcons"]]
    workers = []
    for b in icons["buildingIcons"]:
        tint = colour[WORKER_JOB.get(b["type"], "none")]
        workers.append({"building": b["type"], "mat": tint, "color": tint, "background": "job_bg", "workplace": b["icon"]})
    return colour["none"], jobs, workers

# The job bonuses that traits give, for the bank to register.
EFFECTS = []

# id, type, name, description ([0] = value, [3] = job), value, fields
BASE_TRAITS = [
    (1, "positive", "Strong", "Carries [0] more of everything.", "10", {"effects": ["teffect_strong"]}),
    (2, "positive", "Quick", "Walks [0] more cell each day.", "1", {"effects": ["teffect_quick"]}),
    (9, "negative", "Slow", "Walks [0] cell less each day.", "1", {"effects": ["teffect_slow"]}),
    (10, "positive", "Hardy", "[0] more health.", "20", {"maxHealth": 20}),
    (11, "negative", "Frail", "[0] less health.", "20", {"maxHealth": -20}),
    (12, "positive", "Frugal", "Eats a quarter less.", "25%", {"foodConsumptionMult": 0.75}),
    (39, "negative", "Glutton", "Eats half as much again.", "50%", {"foodConsumptionMult": 1.5}),
    (42, "positive", "Curious", "Learns [0]% faster.", "20", {"xpMult": 1.2}),
    (50, "negative", "Dreamer", "Learns [0]% slower.", "20", {"xpMult": 0.8}),
    (51, "positive", "Expert", "Twice the experience as [3].", "", {"expertJob": "gatherer", "xpMult": 1.0}),
    (52, "negative", "Clumsy", "Gathers [0]% less.", "15", {"gatherMult": 0.85}),
    (54, "positive", "Diligent", "Gathers [0]% more.", "15", {"gatherMult": 1.15}),
    (69, "positive", "Thinker", "Brings [0] knowledge point a day.", "1", {"KPPerTurn": 1}),
    (71, "negative", "Sickly", "Sickness hurts [0]% more.", "50", {"sickDamageMult": 1.5}),
    (72, "positive", "Robust", "Sickness hurts [0]% less.", "50", {"sickDamageMult": 0.5, "excludeTraits": [71]}),
    (75, "neutral", "Loner", "Will not share a workplace, but works [0]% harder alone.", "20", {"cannotWorkWithOthers": True, "gatherMult": 1.2}),
    (76, "negative", "Fearful", "Will not work as [3].", "", {"restrictedJobs": ["hunter", "trapper"]}),
    (80, "positive", "Healer's touch", "Heals [0] health a day to pupils on the same cell.", "5", {"healPupilsOnCell": 5}),
    (88, "neutral", "Picky", "Will not touch [0].", "fish", {"disabledResources": ["fish", "fish2"], "KPMult": 1.2}),
]
ACH_GROUP1 = [3, 4, 5, 6, 7, 13, 14, 16, 17, 19, 20, 24, 26, 27, 29, 30, 33, 35, 36, 40, 43, 45, 46, 47, 48, 49, 53, 55, 56, 57, 58, 59]
ACH_GROUP2 = [60, 61, 62, 63, 64, 65, 66, 67, 68, 73, 74, 77, 78, 79, 81, 85, 86, 87, 89, 90, 91, 92, 93, 94, 95, 96, 97, 98, 99, 100]
# Achievement traits: unlocked by play, each a sharper version of a theme.
ACH_THEMES = [
    ("positive", "Pathfinder", "Fulfils any road's job requirement.", "", {"fillPathJobRequirement": True}),
    ("positive", "Fireproof", "Fire hurts [0]% less.", "75", {"fireDamageMult": 0.25}),
    ("positive", "Bargainer", "Encounter offers cost [0]% less.", "25", {"encounterCostMult": 0.75}),
    ("positive", "Storyteller", "Encounters give [0]% more.", "25", {"encounterGainMult": 1.25}),
    ("positive", "Patient", "The water rises [0]% slower.", "10", {"haltTimeMult": 1.1}),
    ("positive", "Regenerating", "Regains [0] health a day.", "3", {"regeneration": 3}),
    ("positive", "Herbal lore", "Potions heal [0]% more.", "50", {"potionHealMult": 1.5}),
    ("positive", "Wise", "Knowledge points [0]% more.", "25", {"KPMult": 1.25}),
    ("positive", "Pious", "Gives [0] karma to the tribe.", "5", {"karma": 5}),
    ("positive", "Haggler", "The market offers [0] tier more.", "1", {"marketTierIncrease": 1}),
    ("positive", "Immune", "Never catches sickness from cells.", "", {"cellSicknessImmune": True}),
    ("positive", "Steady", "The workplace ignores events.", "", {"workplaceAleaImmune": True}),
    ("positive", "Versatile", "[0]% of experience also goes to a random job.", "20", {"xpAsBonusInRandomJob": 0.2}),
    ("positive", "Scholar", "[0]% of experience also becomes knowledge.", "10", {"xpAsBonusKP": 0.1}),
    ("positive", "Lucky", "Brings [0] more positive trait.", "1", {"additionalPositiveTraits": 1}),
    ("neutral", "Stoic", "Cannot die, but works no more.", "", {"cannotDie": True, "cannotWork": True}),
    ("neutral", "Nomad", "Needs no roof, eats [0]% more.", "20", {"housingUsage": -1, "foodConsumptionMult": 1.2}),
    ("neutral", "Lightning rod", "Draws lightning, but learns [0]% faster.", "30", {"attractLightning": True, "xpMult": 1.3}),
    ("neutral", "Specialist", "Holds only one specialised job, with [0]% more gathering.", "25", {"canOnlyHaveOneSpe": True, "gatherMult": 1.25}),
    ("negative", "Contagious", "Makes others sick.", "", {"makeOthersSick": True}),
    ("negative", "Hypochondriac", "Falls sick when another pupil does.", "", {"becomeSickWhenOtherSick": True}),
    ("negative", "Stubborn", "Takes no move orders.", "", {"cannotMoveOrder": True}),
    ("negative", "Shy", "Will not meet encounters.", "", {"cannotMeetEncounter": True}),
    ("negative", "Superstitious", "Leaves the tribe if a temple is plundered.", "", {"leaveIfPlundering": True}),
    ("negative", "Jinxed", "[0]% chance a day to cause a minor event.", "5", {"fakeAleaChance": 0.05}),
    ("negative", "Lazy", "Works [0]% less.", "20", {"gatherMult": 0.8}),
    ("negative", "Unskilled builder", "Cannot build.", "", {"cannotBuild": True}),
    ("negative", "Tired", "Loses [0] health each work cycle.", "2", {"lifeModOnCycle": -2}),
    ("positive", "Caravan keeper", "Brings [0] extra pupil on death.", "1", {"newPupilOnDeath": True}),
    ("positive", "Recruiter", "Recruits for free.", "", {"freeRecruitement": True}),
    ("positive", "Devout", "Plundering has no drawback.", "", {"noPlunderConsequence": True}),
]

def traits():
    names = []
    for tid, ttype, label, desc, value, fields in BASE_TRAITS:
        names.append(add("traits", "base.json", dict({"name": "trait_%03d" % tid, "id": tid, "type": ttype, "value": value, "icon": "trait_%03d" % tid}, **fields)))
        text("TRAIT_%03d" % tid, label)
        text("TRAIT_DESC_%03d" % tid, desc)
    # A trait's effects become modifiers that name them by full id, so they are registered like any
    # job bonus: under job length at level 1 (never a starting bonus), one id each, described by
    # their trait's text.
    effects = [("teffect_strong", 1, {"transportModifiers": gain(**{r: 10 for r in ["fruits", "wood", "stone", "ore", "venison", "fish", "cereals"]}), "permanent": True}),
               ("teffect_quick", 2, {"MP": 1, "permanent": True}),
               ("teffect_slow", 9, {"MP": -1, "permanent": True})]
    for i, (name, trait, fields) in enumerate(effects):
        EFFECTS.append(add("jobBonuses", "traitEffects.json", dict({"name": name, "job": "length", "level": 1, "id": i,
            "special": True, "speDescKey": "TRAIT_DESC_%03d" % trait}, **fields)))
    ids = ACH_GROUP1 + ACH_GROUP2
    for i, tid in enumerate(ids):
        ttype, label, desc, value, fields = ACH_THEMES[i % len(ACH_THEMES)]
        if i >= len(ACH_THEMES):
            label = "Seasoned " + label.lower()
        fields = dict(fields)
        names.append(add("traits", "achievement.json", dict({"name": "trait_%03d" % tid, "id": tid, "type": ttype, "value": value, "icon": "trait_%03d" % tid}, **fields)))
        text("TRAIT_%03d" % tid, label)
        text("TRAIT_DESC_%03d" % tid, desc)
    return names
