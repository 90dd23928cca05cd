"""Tribes, halts, roads, buildings and inventory shapes."""
from content_base import *
import gen_hud

JOBS = ["gatherer","fruitGatherer","lumberjack","builder","architect","engineer","stoneGatherer","stoneMiner","ironMiner",
        "trapper","fisherman","hunter","herbalist","druid","healer","cook","baker","chef","farmer","shepherd","grower"]
JOB_NAMES = {"gatherer":"Gatherer","fruitGatherer":"Fruit picker","lumberjack":"Lumberjack","builder":"Builder","architect":"Architect",
  "engineer":"Engineer","stoneGatherer":"Stone gatherer","stoneMiner":"Stonecutter","ironMiner":"Ore miner","trapper":"Trapper",
  "fisherman":"Fisher","hunter":"Hunter","herbalist":"Herbalist","druid":"Druid","healer":"Healer","cook":"Cook","baker":"Baker",
  "chef":"Chef","farmer":"Farmer","shepherd":"Shepherd","grower":"Grower"}
RES_NAMES = {"fruits":"Fruits","wood":"Wood","venison":"Game","fish":"Fish","stone":"Stone","ore":"Ore","spice":"Spices",
  "mush":"Aloe","amanita":"Amanita","cereals":"Cereals","wool":"Wool","beast":"Beasts","potion":"Potions","poison":"Poison",
  "ration":"Rations","venison2":"Big game","fish2":"Big fish","knowledge":"Knowledge"}
BUILDING_NAMES = {"gathererHut":"Gatherer's hut","sawmill":"Sawmill","hunterLodge":"Hunting lodge","fishery":"Fishery","quarry":"Quarry",
  "mine":"Mine","farm":"Farm","pasture":"Pasture","dispensary":"Dispensary","bakery":"Bakery","cookhouse":"Cookhouse",
  "smallSawmill":"Woodcutting spot","smallHut":"Picking spot","caravan":"Caravan","smallDispensarySpice":"Spice patch",
  "smallDispensaryAloe":"Aloe patch","virtualArchitect":"Architect's site","virtualEngineer":"Engineer's site","camp":"Camp",
  "workshop":"Workshop","market":"Market","council":"Council","smallHunterVenison":"Hunting spot","smallHunterVenison2":"Big game trail",
  "smallFisherFish":"Fishing spot","smallFisherFish2":"Deep fishing spot","smallCaravanBeast":"Beast pen","smallDispensaryPotion":"Potion still",
  "smallFarmCereals":"Cereal patch","smallPastureWool":"Shearing spot","smallMineOre":"Ore vein","smallQuarryStone":"Stone outcrop",
  "remains":"Remains","silo":"Silo"}

# What each building of the build menu does, as its card tells the player.
BUILDING_DESCRIPTIONS = {
  "gathererHut": "Its gatherers pick fruits on the cells around it.",
  "sawmill": "Its lumberjacks fell the nearby forests for wood.",
  "hunterLodge": "Its hunters track game around it and bring back venison.",
  "fishery": "Its fishers take fish from the lakes around it.",
  "quarry": "Its miners cut stone from the hills and mountains around it.",
  "mine": "Its miners dig ore out of the hills and mountains around it.",
  "farm": "Its growers raise cereals on the fields around it.",
  "pasture": "Its shepherds shear wool and tame beasts of burden for the caravan.",
  "dispensary": "Its druids gather spice and brew potions that heal the tribe.",
  "bakery": "Its bakers turn cereals into rations that keep on the road.",
  "cookhouse": "Its cooks turn fruits and venison into rations for the road.",
  "caravan": "The tribe's home on the road: it carries the stock and the packed buildings from halt to halt.",
  "camp": "Beds for the tribe at this halt; the sick and the wounded heal in it.",
  "workshop": "Where pupils learn new trades; its higher tiers make every upgrade cheaper.",
  "market": "Its traders deal with the caravans the tribe meets.",
  "council": "The elders meet here and the tribe gains knowledge every day.",
  "silo": "A granary where the tribe keeps its harvest.",
}

# The number of halts of a long journey: the most a tribe's journey may have.
LONG_JOURNEY = 9

def world():
    # Names every part of the game shares; another part may already have written them.
    fixed = fixed_keys()
    for j, n in JOB_NAMES.items():
        if "JOB_" + j.upper() in fixed:
            shared("JOB_" + j.upper(), n)
            shared("JOBDESC_" + j.upper(), n + ": works as the caravan's " + n.lower() + ".")
    shared("JOB_NONE", "No job")
    shared("JOB_HEALER", "Healer")
    for j, n in JOB_NAMES.items():
        if "JOBTITLE_" + j.upper() in fixed:
            shared("JOBTITLE_" + j.upper(), n + "s")
    # The terrain of a cell titles its tooltip.
    for t, n in {"plain": "Plain", "hill": "Hill", "mountain": "Mountain", "forest": "Forest", "jungle": "Jungle",
                 "bog": "Bog", "lake": "Lake"}.items():
        shared("CELLTYPE_" + t.upper(), n)
    # The cell tooltip and the hazards.
    for k, v in {"GAMEPLAY_UNEXPLORED": "Unexplored", "GAMEPLAY_NORESOURCES": "No resources",
                 "GAMEPLAY_ERROR_CANTMOVETHERE": "Cannot go there", "GAMEPLAY_MP": "movement points",
                 "GAMEPLAY_BURN": "Burned", "GAMEPLAY_ACTION_NOTHING": "Idle"}.items():
        shared(k, v)
    # The tooltip of a job icon when that job is the pupil's best one.
    shared("JOB_TOOLTIP_BEST", "Best job: [0]")
    # A unit's tooltip and the action text of a unit sent to work.
    for k, v in {"GAMEPLAY_ACTION_GOWORKPLACE": "Going to work as [0]", "GAMEPLAY_ACTION_GOHEAL": "Going to be healed",
                 "MEET_FRIENDLYCARAVAN": "Travellers", "GAMEPLAY_ENCOUNTER_MET": "Met",
                 "GAMEPLAY_ENCOUNTER_NOTMET": "Not met yet"}.items():
        shared(k, v)
    # The action text of a move order and the reasons of the daily damage.
    # The action text of a unit whose work waits for a resource the stock lacks.
    shared("GAMEPLAY_ACTION_WAITRESOURCE", "Waiting for")
    for k, v in {"GAMEPLAY_ACTION_MOVING": "Moving", "GAMEPLAY_HUNGER": "Hunger", "GAMEPLAY_SICKNESS": "Sickness"}.items():
        shared(k, v)
    for r, n in RES_NAMES.items():
        if "RESOURCETYPE_" + r.upper() in fixed:
            shared("RESOURCETYPE_" + r.upper(), n)
    # The one-cell gathering spots and the remains have no name of their own on screen.
    for b, n in BUILDING_NAMES.items():
        if "BUILDINGTYPE_" + b.upper() in fixed:
            shared("BUILDINGTYPE_" + b.upper(), n)
    # A road's tooltip reads "To: " and the halt; the labels are this content's own.
    text("GENERIC_TO", "To: ")
    text("GENERIC_FROM", "From: ")
    for k, v in {"HALT_AREA": "[0] [1]", "GENERIC_THEEYE": "the Eye of the storm",
                 "GAMEPLAY_COST": "Cost: ", "GAMEPLAY_REQUIRE": "Requires: ", "GENERIC_AND": "and", "GENERIC_TURN": "day",
                 "GENERIC_TURNS": "days", "GENERIC_COMINGSOON": "Coming soon"}.items():
        shared(k, v)
    # The next day, the flood and the end of a run.
    for k, v in {"TOOLTIP_NEXT_TURN": "Next day", "TOOLTIP_FLOOD": "The flood arrives in [0] [1]",
                 "GAMEPLAY_NEXTDAY": "Next day", "GAMEPLAY_NEXTDAYCONFIRM": "Some pupils have nothing to do today. Start the next day anyway?",
                 "GAMEPLAY_ERROR_NOHOUSING": "Not enough housing for the tribe",
                 "GAMEPLAY_DEFEAT": "Defeat", "GAMEPLAY_DEFEAT_DROWNED": "The flood caught up with the tribe.",
                 "GAMEPLAY_DEFEAT_STARVED": "No one is left in the tribe.", "CAMPAIGN_DEFEAT": "The chapter is lost.",
                 "GAMEPLAY_VICTORY": "Victory", "GAMEPLAY_VICTORY_TEXT": "The tribe has reached the end of its journey.",
                 "GENERIC_THEWAVE": "The Wave", "GENERIC_CONTINUE": "Continue", "GENERIC_CANCEL": "Cancel",
                 "GENERIC_SELECT": "Select", "GENERIC_OK": "OK"}.items():
        shared(k, v)
    # The victory window: the names of the score's seven lines, in the order of their values.
    for k, v in {"GAMEPLAY_VICTORY_TITLE": "The journey's end", "GAMEPLAY_SCORE_TITLE": "Score",
                 "GAMEPLAY_SCORE_DETAIL": "Pupils saved\nHealth left\nA quarter of the stock\nResources of 100 or more\n"
                                          "Buildings carried\nTiers above the first\nHarmony",
                 "GAMEPLAY_VICTORY_SCORE": "Total"}.items():
        shared(k, v)

    # ---- Tribes: four ways to cross the floodlands.
    tribes = [
        dict(name="tribe_wanderers", id=0, nameKey="TRIBE_NAME_01", loreKey="TRIBE_DESC_01", numberOfPupil=3,
             addRandomTraitsOnEach=1, journeyLength=6,
             startingResources=gain(ration=120, wood=60, fruits=40), startingMobileBuilding=["gathererHut"]),
        dict(name="tribe_hunters", id=1, nameKey="TRIBE_NAME_02", loreKey="TRIBE_DESC_02", numberOfPupil=3,
             addPositiveTraitsTotal=1, addNegativeTraitsTotal=1, haltTimeMult=0.9, journeyLength=7,
             forcedJobs=[{"job": "trapper", "level": 1}],
             startingResources=gain(ration=100, venison=40, wood=40), startingMobileBuilding=["hunterLodge"]),
        dict(name="tribe_mystics", id=2, nameKey="TRIBE_NAME_03", loreKey="TRIBE_DESC_03", numberOfPupil=4,
             addPositiveTraitsOnEach=1, addNegativeTraitsOnEach=1, buildingConsumptionMult=1.2, haltTimeMult=1.1,
             journeyLength=6, startingKarma=10, forcedJobs=[{"job": "herbalist", "level": 1}],
             startingResources=gain(ration=140, potion=10, spice=20, wood=40), startingMobileBuilding=["dispensary"]),
        dict(name="tribe_builders", id=3, nameKey="TRIBE_NAME_04", loreKey="TRIBE_DESC_04", numberOfPupil=3,
             journeyLength=8, randomBaseJobLevelOnEach=[1], forcedJobs=[{"job": "builder", "level": 2}],
             addTurnConsumptionPerPupil=cost(ration=1),
             startingResources=gain(ration=120, wood=80, stone=40), startingMobileBuilding=["sawmill", "quarry"]),
    ]
    lore = ["Walkers of the old roads, they carry little and fear less.",
            "Trackers who follow the herds ahead of the rising water.",
            "Keepers of herbs and omens; the land listens when they speak.",
            "Stubborn hands that raise a camp wherever the caravan stops."]
    for t, l in zip(tribes, lore):
        add("tribes", "tribes.json", t)
        text(t["nameKey"], ["The Wanderers", "The Hunters", "The Mystics", "The Builders"][t["id"]])
        text(t["loreKey"], l)
    # The long journey of tribe t is tribe t + 4: the same tribe, named and told the same, on the
    # longest road a tribe may take.
    for t in tribes[:4]:
        add("tribes", "tribes.json", dict(t, name=t["name"] + "_long", id=t["id"] + 4, journeyLength=LONG_JOURNEY))
    add("banks", "tribes.json", {"tribes": [t["name"] for t in tribes] + [t["name"] + "_long" for t in tribes[:4]]})

    # ---- Halt types and their maps.
    def chances(resource, odds, lo, hi):
        return {"resource": resource, "odds": odds, "min": lo, "max": hi}
    # A guaranteed resource is never also among the odds of the same cell type: a cell turned into
    # that type would draw it twice.
    spawn = {
        "plain": ([], [chances("fruits", 3, 80, 160), chances("cereals", 2, 80, 160), chances("venison", 1, 40, 90), chances("beast", 0.5, 1, 3)]),
        "forest": ([chances("wood", 1, 120, 240)], [chances("fruits", 1, 40, 90), chances("venison", 2, 40, 90), chances("mush", 1, 20, 50)]),
        "jungle": ([], [chances("spice", 3, 40, 90), chances("fruits", 2, 80, 160), chances("venison2", 1, 30, 60), chances("mush", 1, 20, 50)]),
        "hill": ([], [chances("stone", 3, 80, 160), chances("ore", 1, 40, 90), chances("wool", 1, 30, 60), chances("beast", 1, 1, 3)]),
        "mountain": ([chances("stone", 1, 120, 240)], [chances("ore", 3, 80, 160)]),
        "lake": ([chances("fish", 1, 80, 160)], [chances("fish2", 1, 30, 60)]),
        "bog": ([], [chances("mush", 2, 30, 60), chances("spice", 1, 30, 60), chances("venison2", 1, 20, 40)]),
    }
    def config(biomes, density, quantity, removal=0.3):
        return {"MaxChunkSize": 9, "MinChunkSize": 3, "RemovalPercent": removal,
                "Biomes": [{"Chance": c, "Cells": [{"Chance": w, "Type": t} for t, w in cells]} for c, cells in biomes],
                "resourceSpawnData": {"ensureOneOfEach": True, "resourceDensity": density, "resourceQuantity": quantity,
                    "cellResourceSpawnData": [{"cell": c, "guaranteed": g, "resources": r} for c, (g, r) in spawn.items()]}}
    # Each type is named by its fixed key; the sacred lakes stay third in the bank list. A type's
    # name only ever follows its size ("Vast canyon"), so it is written in lower case.
    types = [
        ("halt_fertile", "FERTILE", "fertile plains", config([(0.6, [("plain", 4), ("forest", 1)]), (0.25, [("forest", 3), ("plain", 1)]), (0.15, [("lake", 2), ("bog", 1)])], 0.55, 1.0)),
        ("halt_ancientForest", "ANCIENTFOREST", "ancient forest", config([(0.6, [("forest", 4), ("jungle", 1)]), (0.25, [("plain", 2), ("forest", 1)]), (0.15, [("hill", 1), ("lake", 1)])], 0.6, 1.0)),
        ("halt_sacredLakes", "SACREDLAKES", "sacred lakes", config([(0.45, [("lake", 3), ("bog", 1)]), (0.35, [("plain", 3), ("forest", 1)]), (0.2, [("forest", 2), ("jungle", 1)])], 0.5, 1.1)),
        ("halt_canyon", "CANYON", "canyon", config([(0.45, [("hill", 3), ("mountain", 2)]), (0.35, [("hill", 2), ("plain", 1)]), (0.2, [("forest", 1), ("lake", 1)])], 0.45, 1.1)),
        ("halt_marsh", "MARSH", "marshlands", config([(0.5, [("bog", 3), ("lake", 1)]), (0.3, [("jungle", 2), ("plain", 1)]), (0.2, [("forest", 1)])], 0.45, 1.0)),
        ("halt_rainforest", "RAINFOREST", "rainforest", config([(0.55, [("jungle", 3), ("forest", 1)]), (0.25, [("bog", 1), ("lake", 1)]), (0.2, [("plain", 2), ("hill", 1)])], 0.55, 1.0)),
    ]
    for name, suffix, label, cfg in types:
        key = "HALT_TYPE_" + suffix
        add("haltTypes", "types.json", {"name": name, "nameKey": key, "spriteToUse": gen_hud.halt_looks(name), "generatorConfig": cfg})
        text(key, label)
    # The homeland: a sheltered first halt, fully explored.
    start = {"name": "halt_start", "nameKey": "HALT_TYPE_PROTECTED", "spriteToUse": gen_hud.halt_looks("halt_start"),
             "generatorConfig": dict(config([(0.7, [("plain", 3), ("forest", 1)]), (0.3, [("forest", 2), ("lake", 1)])], 0.6, 1.0), explored=True)}
    add("haltTypes", "start.json", start)
    text("HALT_TYPE_PROTECTED", "sheltered valley")
    sizes = [("tiny", [10, 8], 0.7, "Tiny"), ("small", [12, 10], 0.85, "Small"), ("medium", [14, 12], 1.0, "Medium"), ("big", [16, 14], 1.2, "Vast")]
    for t, s, m, label in sizes:
        add("haltSizes", "sizes.json", {"name": "size_" + t, "type": t, "nameKey": "HALT_SIZE_" + t.upper(), "size": s, "costMultiplier": m})
        text("HALT_SIZE_" + t.upper(), label)
    paths = [
        ("path_trail", "Trail", [], []),
        # A ford wants someone who knows the water's game, a pass someone who builds a way up with
        # wood (what every halt grows; food for the climb would have to be cooked first), a swamp
        # herbs against its fevers.
        ("path_river", "River ford", cost(wood=20), [{"job": "trapper", "level": 1}]),
        ("path_pass", "Mountain pass", cost(wood=30), [{"job": "builder", "level": 1}]),
        ("path_thicket", "Thicket", cost(wood=10), [{"job": "gatherer", "level": 1}]),
        ("path_swamp", "Swamp crossing", cost(spice=4), [{"job": "herbalist", "level": 1}]),
    ]
    # Roads are numbered in bank order.
    for number, (name, label, extra, jobs) in enumerate(paths, start=1):
        key = "HALT_PATH_%03d" % number
        add("haltPaths", "paths.json", {"name": name, "nameKey": key, "additionalCosts": extra, "requiredJobs": jobs})
        text(key, label)
    add("banks", "halts.json", {"start": "halt_start", "sizes": ["size_" + s[0] for s in sizes],
                                "paths": [p[0] for p in paths], "types": [t[0] for t in types]})

    # ---- Buildings: costs as a permanent and as a mobile building, and the next two tiers.
    B = {
        "gathererHut": (cost(wood=30), cost(wood=40, stone=10), cost(wood=60, stone=30), cost(wood=20), cost(wood=30), cost(wood=50, stone=10)),
        "sawmill": (cost(wood=40, stone=10), cost(wood=50, stone=20), cost(wood=60, stone=40, ore=10), cost(wood=30), cost(wood=40, stone=10), cost(wood=50, stone=20)),
        "hunterLodge": (cost(wood=40), cost(wood=50, stone=10), cost(wood=60, stone=30), cost(wood=30), cost(wood=40), cost(wood=50, stone=10)),
        "fishery": (cost(wood=40), cost(wood=50, stone=10), cost(wood=60, stone=30), cost(wood=30), cost(wood=40), cost(wood=50, stone=10)),
        "quarry": (cost(wood=50), cost(wood=40, stone=30), cost(wood=60, stone=40, ore=10), cost(wood=40), cost(wood=40, stone=10), cost(wood=50, stone=20)),
        "mine": (cost(wood=60, stone=20), cost(wood=50, stone=40), cost(wood=60, stone=60, ore=20), cost(wood=50, stone=10), cost(wood=40, stone=20), cost(wood=60, stone=30)),
        "farm": (cost(wood=50, fruits=20), cost(wood=40, stone=20), cost(wood=60, stone=40), cost(wood=40, fruits=10), cost(wood=40), cost(wood=50, stone=10)),
        "pasture": (cost(wood=60, cereals=20), cost(wood=50, stone=20), cost(wood=60, stone=40), cost(wood=50, cereals=10), cost(wood=40), cost(wood=50, stone=10)),
        "dispensary": (cost(wood=40, stone=20), cost(wood=40, stone=30, spice=10), cost(wood=60, stone=40, spice=20), cost(wood=30, stone=10), cost(wood=40, spice=10), cost(wood=50, spice=20)),
        "bakery": (cost(wood=50, stone=30), cost(wood=50, stone=40), cost(wood=60, stone=60, ore=10), cost(wood=40, stone=20), cost(wood=40, stone=20), cost(wood=50, stone=30)),
        "cookhouse": (cost(wood=50, stone=20), cost(wood=50, stone=30), cost(wood=60, stone=50, ore=10), cost(wood=40, stone=10), cost(wood=40, stone=20), cost(wood=50, stone=30)),
        "caravan": ([], cost(wood=80, wool=20), cost(wood=120, wool=40, ore=20), [], cost(wood=80, wool=20), cost(wood=120, wool=40, ore=20)),
        "camp": (cost(wood=30), cost(wood=50, stone=20), cost(wood=80, stone=40), cost(wood=30), cost(wood=50, stone=20), cost(wood=80, stone=40)),
        "workshop": (cost(wood=50, stone=20), cost(wood=60, stone=40), cost(wood=80, stone=60, ore=20), cost(wood=50, stone=20), cost(wood=60, stone=40), cost(wood=80, stone=60, ore=20)),
        "market": (cost(wood=60, stone=30), cost(wood=60, stone=40, wool=10), cost(wood=80, stone=60, ore=20), cost(wood=60, stone=30), cost(wood=60, stone=40, wool=10), cost(wood=80, stone=60, ore=20)),
        "council": (cost(wood=60, stone=40), cost(wood=80, stone=60), cost(wood=100, stone=80, ore=30), cost(wood=60, stone=40), cost(wood=80, stone=60), cost(wood=100, stone=80, ore=30)),
        "silo": (cost(wood=40, stone=40), cost(wood=40, stone=50), cost(wood=60, stone=80), cost(wood=30, stone=20), cost(wood=40, stone=30), cost(wood=50, stone=50)),
    }
    for t, (p, p2, p3, m, m2, m3) in B.items():
        add("buildings", "buildings.json", {"name": "building_" + t, "type": t, "pBuildCost": p, "pTier2Cost": p2, "pTier3Cost": p3,
                                            "mBuildCost": m, "mTier2Cost": m2, "mTier3Cost": m3})
    production = ["gathererHut", "sawmill", "hunterLodge", "fishery", "quarry", "mine", "farm", "pasture", "dispensary", "bakery", "cookhouse"]
    bonuses = []
    # The upgrade tooltip of upgrade t (tier t to tier t + 1) reads BUILDINGBONUS_<TYPE>_<t>, so each
    # text describes the tier bonus (id 0) that upgrade brings.
    def tier_text(building, level, label):
        text("BUILDINGBONUS_%s_%d" % (building.upper(), level - 1), label)
    for t in production:
        for level, mult, workers in ((2, 0.25, 1), (3, 0.5, 1)):
            name = "bbonus_%s_%d" % (t, level)
            add("buildingBonuses", "tiers.json", {"name": name, "building": t, "level": level, "id": 0,
                "resourceGainedMultiplier": mult, "maxWorkers": workers, "maxHealth": 20 * level})
            bonuses.append(name)
            tier_text(t, level, "Tier %d: +%d%% production, +%d worker, +%d health." % (level, int(mult * 100), workers, 20 * level))
    extras = [
        (dict(name="bbonus_camp_2", building="camp", level=2, id=0, maxHousing=2, healMultiplier=0.25), "Tier 2: +2 beds, +25% healing."),
        (dict(name="bbonus_camp_3", building="camp", level=3, id=0, maxHousing=3, healMultiplier=0.5), "Tier 3: +3 beds, +50% healing."),
        (dict(name="bbonus_council_2", building="council", level=2, id=0, KPPerTurn=2), "Tier 2: +2 knowledge points a day."),
        (dict(name="bbonus_council_3", building="council", level=3, id=0, KPPerTurn=4), "Tier 3: +4 knowledge points a day."),
        (dict(name="bbonus_council_global", building="council", level=3, id=1, **{"global": True}, workTimeMod=-1), None),
        (dict(name="bbonus_workshop_2", building="workshop", level=2, id=0, upgradeCostMultiplier=-0.1), "Tier 2: upgrades cost 10% less."),
        (dict(name="bbonus_workshop_3", building="workshop", level=3, id=0, upgradeCostMultiplier=-0.2), "Tier 3: upgrades cost 20% less."),
        (dict(name="bbonus_market_2", building="market", level=2, id=0, maxWorkers=1), "Tier 2: +1 trader."),
        (dict(name="bbonus_market_3", building="market", level=3, id=0, maxWorkers=1), "Tier 3: +1 trader."),
        (dict(name="bbonus_sawmill_forest", building="sawmill", level=2, id=1, whileNearCelltype=["forest"],
              bonusResourcePerCycle=gain(wood=2)), None),
        (dict(name="bbonus_fishery_lake", building="fishery", level=2, id=1, whileNearCelltype=["lake"],
              bonusResourcePerCycle=gain(fish=2)), None),
    ]
    for b, label in extras:
        add("buildingBonuses", "appendix.json", b)
        bonuses.append(b["name"])
        if label:
            tier_text(b["building"], b["level"], label)
    for t, d in BUILDING_DESCRIPTIONS.items():
        text("BUILDINGDESC_" + t.upper(), d)
    add("banks", "buildings.json", {"buildingDatas": ["building_" + t for t in B], "buildingBonus": bonuses})

    # ---- Inventory: every stockable resource, every packable building, and beast packs.
    shapes = {"fruits": ([2, 1], [True, True]), "wood": ([1, 3], [True] * 3), "venison": ([2, 2], [True, True, True, False]),
              "fish": ([2, 1], [True, True]), "stone": ([2, 2], [True] * 4), "ore": ([1, 2], [True, True]),
              "spice": ([1, 1], [True]), "cereals": ([2, 1], [True, True]), "wool": ([2, 2], [True, False, True, True]),
              "potion": ([1, 1], [True]), "ration": ([2, 2], [True] * 4), "mush": ([1, 1], [True]),
              "venison2": ([2, 2], [True] * 4), "fish2": ([2, 2], [True, True, True, False])}
    objects, small = [], []
    for r, (size, cells) in shapes.items():
        objects.append(add("inventoryObjects", "resources.json", {"name": "inv_" + r, "resource": r, "invShape": {"size": size, "shape": cells}}))
    packable = {"gathererHut": [2, 2], "sawmill": [3, 2], "hunterLodge": [2, 2], "fishery": [2, 2], "quarry": [3, 2], "mine": [3, 2],
                "farm": [3, 3], "pasture": [3, 3], "dispensary": [2, 2], "bakery": [3, 2], "cookhouse": [3, 2], "silo": [2, 3]}
    for b, size in packable.items():
        objects.append(add("inventoryObjects", "buildings.json", {"name": "inv_" + b, "building": b,
            "invShape": {"size": size, "shape": [True] * (size[0] * size[1])}}))
        small.append(add("inventoryObjects", "smallBuildings.json", {"name": "inv_small_" + b, "building": b,
            "invShape": {"size": [size[0] - 1, size[1]], "shape": [True] * ((size[0] - 1) * size[1])}}))
    for name, size, cells in (("inv_pack_beast", [3, 2], [True] * 6), ("inv_pack_bigBeast", [3, 3], [True] * 9)):
        objects.append(add("inventoryObjects", "shapes.json", {"name": name, "invShape": {"size": size, "shape": cells}}))
    add("banks", "inventory.json", {"inventoryObjects": objects, "smallBuildings": small})
