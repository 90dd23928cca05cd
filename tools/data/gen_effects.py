"""Random events, instant bonuses, aura bonuses, encounter offers and knowledge."""
import collections
from content_base import *

def aleas():
    names = []
    fixed = fixed_keys()
    # nameKey is the stem of the event's texts: ALEA_TITLE_ + stem, ALEA_DESC_ + stem.
    def alea(id_, name, stem, label, desc, **fields):
        names.append(add("aleas", "major.json" if id_ < 100 else ("minor.json" if id_ < 10000 else "sub.json"),
                         dict({"name": name, "id": id_, "nameKey": stem}, **fields)))
        text("ALEA_TITLE_" + stem, label)
        text("ALEA_DESC_" + stem, desc)
        # The short and forecast texts exist for the weather events only.
        if "ALEA_DESC_SMALL_" + stem in fixed:
            text("ALEA_DESC_SMALL_" + stem, desc)
            text("ALEA_DESC_PREV_" + stem, "Omens foretell: " + label.lower() + ".")
    # Signs as the rules add them: a harm is negative (damage, KPLoss, MPLoss, reduceVision,
    # reducedHaltTime and a worker's or building's reducedResource), a cell's reducedResource is
    # the quantity taken from it, and increaseNextTravelCost without target resources multiplies
    # the next travel's cost. A sub-effect's id is its parent's id times 10000 plus its number.
    production = ["gathererHut", "sawmill", "hunterLodge", "fishery", "quarry", "mine", "farm", "pasture", "dispensary", "bakery", "cookhouse"]
    alea(1, "alea_storm", "STORM", "Great storm", "A storm batters the camp: buildings take damage and work stops for [0] day.",
         icon="icon_wind", targetBuildings=production, excludeAppend=True, targetCount=3, damage=-20, duration=1, stopWorking=True,
         graphicEffectId="storm")
    alea(2, "alea_drought", "DROUGHT", "Drought", "The sun burns the land: fruits and cereals wither.", icon="icon_resourceDepleted",
         targetResources=["fruits", "cereals"], targetTerrains=["plain", "forest"], targetCount=6, reducedResourcePercent=0.3,
         duration=5, graphicEffectId="drought")
    alea(3, "alea_earthquake", "EARTHQUAKE", "Earthquake", "The ground shakes; mines and quarries collapse until repaired.", icon="icon_seism",
         targetBuildings=["mine", "quarry"], targetCount=2, stopWorkingUntilRepair=True, damage=-30, graphicEffectId="earthquake")
    alea(4, "alea_fever", "HUMIDITY", "Damp air", "The damp air brings a fever: two pupils fall sick.", icon="icon_sick", targetWorkers=["length"],
         targetCount=2, becomeSick=4, graphicEffectId="humidity")
    alea(5, "alea_wildfire", "WILDFIRE", "Wildfire", "Lightning sets the woods ablaze for [0] days.", icon="icon_fire",
         targetTerrains=["forest", "jungle"], targetCount=3, startBurning=True, duration=4, excludeNonExplored=True, graphicEffectId="lightning")
    alea(6, "alea_waterRising", "WATERRISING", "Rising water", "The flood gains ground: the halt ends sooner.", icon="icon_wave",
         reducedHaltTime=-8, graphicEffectId="rain")
    alea(7, "alea_thunderstorm", "THUNDERSTORM", "Thunderstorm", "Thunder rolls over the halt: the water rises and the woods catch fire.",
         icon="icon_newMajorAlea", reducedHaltTime=-3, graphicEffectId="thunderstorm", subEffects=["alea_fire"])
    alea(70001, "alea_fire", "FIRE", "Fire", "Two woods burn for [0] days.", icon="icon_fire", targetTerrains=["forest", "jungle"],
         excludeNonExplored=True, targetCount=2, startBurning=True, duration=3)
    alea(100, "alea_rain", "RAIN", "Heavy rain", "Paths turn to mud: pupils move less for [0] days.", icon="icon_mp",
         targetWorkers=["length"], targetCount=30, MPLoss=-1, duration=2, graphicEffectId="rain")
    alea(101, "alea_fog", "FOG", "Fog", "A thick fog hides the land: pupils see less for [0] days.", icon="icon_notExplored",
         targetWorkers=["length"], targetCount=30, reduceVision=-2, duration=3, graphicEffectId="fog")
    alea(102, "alea_cold", "COLD", "Cold snap", "Lakes freeze over for [0] days.", icon="cell_frozenLake", targetTerrains=["lake"],
         targetCount=40, freezeWater=True, duration=3, graphicEffectId="cold")
    alea(103, "alea_hail", "HAIL", "Hail", "Hail ruins the cereal fields.", icon="res_cereals", targetTerrains=["plain"],
         targetResources=["cereals"], targetCount=2, reducedResourcePercent=0.25, graphicEffectId="hail")
    alea(104, "alea_rodents", "RODENTS", "Rodents", "Rats get into the stores: [8] lost.", icon="res_ration", targetResources=["ration", "cereals"],
         targetCount=1, removeIfUnprotected=True, value=0.2)
    alea(105, "alea_overwork", "OVERWORK", "Overwork", "An overworked pupil twists an ankle and walks slower for [0] days.",
         icon="icon_pupilMinus", targetWorkers=["length"], targetCount=1, damage=-10, MPLoss=-1, duration=2)
    alea(106, "alea_discord", "DISCORD", "Quarrel", "A quarrel keeps two pupils from changing job for [0] days.", icon="icon_locked",
         targetWorkers=["length"], targetCount=2, cantChangeJob=True, duration=3)
    alea(107, "alea_influentialNature", "INFLUENTIALNATURE", "Overgrowth", "A plain turns into jungle.", icon="cell_jungle",
         targetTerrains=["plain"], excludeNonEmptyPlains=True, targetCount=1, turnIntoJungle=True)
    # Water spreads only over empty land: a cell's change of terrain takes its building with it.
    alea(108, "alea_flood", "FLOOD", "Rising stream", "Water spreads into the lowlands.", icon="cell_bog", targetTerrains=["bog", "plain"],
         excludeNonHydrated=True, excludeNonEmptyPlains=True, targetCount=2, waterSpread=True, graphicEffectId="rain")
    alea(109, "alea_malfunction", "MALFUNCTION", "Mishap", "Something goes wrong somewhere.", icon="icon_unknownAlea", selectOneAtRandom=True,
         subEffects=["alea_lostPiece", "alea_damagedPath", "alea_amnesia"])
    alea(1090001, "alea_lostPiece", "LOSTPIECE", "Broken tools", "Tools break: no construction for [0] days.", icon="icon_broken",
         disableConstruction=True, duration=2)
    alea(1090002, "alea_damagedPath", "DAMAGEDPATH", "Washed-out road", "The next journey costs a tenth more.", icon="icon_destroy",
         increaseNextTravelCost=1.1)
    alea(1090003, "alea_amnesia", "AMNESIA", "Forgetful night", "The tribe forgets part of its learning.", icon="res_knowledge",
         KPLoss=-10, graphicEffectId="minor")
    alea(110, "alea_lightning", "LIGHTNING", "Lightning", "Lightning strikes a building.", icon="icon_buildingDestroyed",
         targetBuildings=production + ["camp"], targetCount=1, damage=-40, graphicEffectId="lightning", targetedEffect=True)
    alea(111, "alea_termites", "TERMITES", "Termites", "Termites eat into a building: it stops until repaired.", icon="icon_repair",
         targetBuildings=["sawmill", "gathererHut", "hunterLodge", "farm"], targetCount=1, stopWorkingUntilRepair=True)
    alea(112, "alea_bogMosquitoes", "BOGMOSQUI", "Bog mosquitoes", "Mosquitoes swarm over a bog: who crosses it falls sick for [0] days.",
         icon="icon_sick", targetTerrains=["bog"], excludeNonExplored=True, targetCount=1, cellRadius=1, makeSickWhenTraversed=2, duration=4)
    alea(113, "alea_tropicalMosquitoes", "TROPICALMOSQUI", "Tropical mosquitoes", "Mosquitoes may bite a pupil, sick for two days.",
         icon="icon_sick", targetWorkers=["length"], targetCount=1, becomeSick=2, chance=0.5)
    alea(114, "alea_eclipse", "ECLIPSE", "Eclipse", "The sun goes dark: fires burn more wood and no knowledge is earned for [0] days.",
         icon="icon_phaseMovement", targetBuildings=production + ["council", "camp"], targetCount=3, increaseTurnUpkeep=0.5,
         disableKPGains=True, duration=2)
    alea(115, "alea_landslide", "LANDSLIDE", "Landslide", "A hillside slides onto the buildings around it.", icon="cell_mountain",
         targetTerrains=["hill", "mountain"], targetCount=1, cellRadius=2, damage=-20, graphicEffectId="earthquake")
    alea(116, "alea_lostPlan", "LOSTPLAN", "Lost plans", "The woodcutters lose their marks: no wood is gathered for [0] days.",
         icon="res_wood", targetResources=["wood"], disableResourceGathering=True, duration=2)
    alea(117, "alea_nap", "NAP", "Long nap", "Two pupils fall asleep outdoors and leave their work.", icon="icon_phasePlanning",
         targetWorkers=["length"], excludeIndoor=True, targetCount=2, stopWorking=True)
    alea(118, "alea_abandoned", "ABANDONED", "Abandoned", "A pupil may lose heart and leave the tribe.", icon="icon_pupilDeath",
         targetWorkers=["length"], targetCount=1, leaveTribe=True, chance=0.2)
    alea(119, "alea_spiritualOutcasts", "SPIRITUALOUTCASTS", "Outcasts", "Outcasts plunder a point of interest.", icon="icon_poi",
         targetPois=["length"], targetCount=1, clearPoI=True)
    alea(120, "alea_spiritualFeast", "SPIRITUALFEAST", "Spirit feast", "The auras swell for [0] days.", icon="icon_protective",
         targetPois=["aura"], targetCount=2, biggerProtectiveArea=1, duration=3)
    alea(121, "alea_shake", "SHAKE", "Shaking mist", "Mist rolls back over the edge of the known land.", icon="icon_notExplored",
         targetTerrains=["length"], excludeNonExplored=True, excludeExploredWithinExplored=True, targetCount=3, unexplore=True,
         graphicEffectId="fog")
    alea(122, "alea_collapse", "COLLAPSE", "Collapse", "A quarry face collapses: it cannot be worked for [0] days.", icon="cell_hill",
         targetTerrains=["hill", "mountain"], targetResources=["stone", "ore"], targetCount=1, stopWorking=True, duration=3)
    alea(123, "alea_squall", "SQUALL", "Squalls", "Squalls break trees every day for [0] days.", icon="icon_wind", applyEachTurn=True,
         targetTerrains=["forest"], targetResources=["wood"], targetCount=2, reducedResource=5, duration=3, graphicEffectId="storm")
    alea(124, "alea_drudgery", "DRUDGERY", "Drudgery", "Two workshops yield less for [0] days.", icon="icon_resourceDepleted",
         targetBuildings=production, targetCount=2, reducedResource=-1, reducedResourcePercent=-0.2, duration=3)
    alea(125, "alea_boredom", "BOREDOM", "Boredom", "Gatherers carry less for [0] days.", icon="job_gatherer", targetWorkers=["gatherer"],
         includeChildJobs=True, targetCount=2, reducedResource=-2, duration=3)
    alea(126, "alea_olympicGazes", "OLYMPICGAZES", "Jealous gazes", "The next journey costs five more [8].", icon="icon_caravan",
         targetResources=["ration", "wood"], targetCount=1, increaseNextTravelCost=5)
    text("ALEA_DESC_SMALL", "An alea strikes the tribe.")
    text("TOOLTIP_ALEA", "[0] in [1] [2]")
    text("TOOLTIP_GAUGE_CARAVAN", "The caravan must leave within [0] [1]")
    text("GENERIC_ALEAS", "Aleas")
    return names

def instants():
    names = []
    def bonus(type_, id_, special, label, effect, sub_id=0, **fields):
        name = "instant_%s_%02d%s" % ("pos" if type_ == "positive" else "neg", id_, "" if sub_id == 0 else "_%d" % sub_id)
        names.append(add("instantBonuses", "positive.json" if type_ == "positive" else "negative.json",
                         dict({"name": name, "type": type_, "id": id_, "subId": sub_id, "specialType": special}, **fields)))
        # A sub-effect shares its parent's id and so its texts; the parent writes them.
        if sub_id == 0:
            suffix = "%02d%s" % (id_, "B" if type_ == "negative" else "")
            text("REMAINS_TITLE_" + suffix, label)
            text("REMAINS_ANAL_" + suffix, "The remains tell of " + label.lower() + ".")
            text("REMAINS_EXPLO_" + suffix, "Searching the remains, the pupils find " + label.lower() + ".")
            text("REMAINS_EFFECT_" + suffix, effect)
        return name
    # Rewards, numbered from 1. The start offers draw among the kinds listed by the game start.
    bonus("positive", 1, "resources", "Forgotten stores", "Gain [1] [2].", value=60, resource="ration", resources=gain(ration=60))
    bonus("positive", 2, "map", "An old map", "Reveals the map around the caravan.", value=4)
    bonus("positive", 3, "mobileBuilding", "A folded workshop", "Gain a packed [3].", building="sawmill")
    bonus("positive", 4, "beast", "A lost beast", "Gain [1] beast.", value=1, resource="beast", resources=gain(beast=1))
    bonus("positive", 5, "pathCost", "Short cut", "The next journey costs [1]% less.", value=20)
    bonus("positive", 6, "exp", "Teachings", "Every pupil gains [1] experience as [4].", value=300, job="gatherer")
    bonus("positive", 7, "gainTrait", "A gift", "A pupil becomes [5].", trait="trait_054")
    bonus("positive", 8, "haltTime", "Calm waters", "The water rises [1] days later.", value=6)
    bonus("positive", 9, "loseTrait", "A cure", "A pupil loses a negative trait.")
    bonus("positive", 10, "majorAlea", "Good omens", "The next major event comes [1] days later.", value=5)
    bonus("positive", 11, "path", "A hidden road", "A new road appears on the journey.", value=1)
    bonus("positive", 12, "caravanCapacity", "Spare crates", "The caravan holds [1] more cells.", value=2)
    bonus("positive", 13, "remains", "Trail of remains", "Reveals [1] remains on the map.", value=2)
    bonus("positive", 14, "sacredSites", "Pilgrim's guide", "Reveals [1] temples on the map.", value=1)
    bonus("positive", 15, "aura", "Soothing chant", "Calms the nearest aura.")
    bonus("positive", 16, "newPupil", "A survivor", "A new pupil joins the tribe.")
    cache = bonus("positive", 17, "resources", "A cache", "Gain [1] [2].",
                  subEffects=["instant_pos_17_1", "instant_pos_17_2", "instant_pos_17_3"])
    bonus("positive", 17, "resources", "Cache of wood", "Gain [1] [2].", sub_id=1, value=80, resource="wood", resources=gain(wood=80))
    bonus("positive", 17, "resources", "Cache of stone", "Gain [1] [2].", sub_id=2, value=60, resource="stone", resources=gain(stone=60))
    bonus("positive", 17, "resources", "Cache of potions", "Gain [1] [2].", sub_id=3, value=5, resource="potion", resources=gain(potion=5))
    # Penalties.
    bonus("negative", 1, "resources", "Spoiled stores", "Lose [1] [2].", value=40, resource="ration", resources=cost(ration=40))
    bonus("negative", 2, "sickness", "Miasma", "A pupil falls sick for [1] days.", value=4)
    bonus("negative", 3, "minorAlea", "Bad omens", "A minor event strikes.")
    bonus("negative", 4, "haltTime", "Rising tide", "The water rises [1] days sooner.", value=5)
    bonus("negative", 5, "gainTrait", "A curse", "A pupil becomes [5].", trait="trait_052")
    bonus("negative", 6, "tribeHealth", "Exhaustion", "Every pupil loses [1] health.", value=10)
    bonus("negative", 7, "pathCost", "Blocked road", "The next journey costs [1]% more.", value=20)
    bonus("negative", 8, "exp", "Confusion", "Every pupil loses [1] experience as [4].", value=200, job="gatherer")
    return names

def permanents():
    names = []
    mods = [("aura_bounty", [("fruits", 1.5), ("cereals", 1.5)]), ("aura_woods", [("wood", 1.5)]), ("aura_stone", [("stone", 1.5), ("ore", 1.25)]),
            ("aura_game", [("venison", 1.5), ("venison2", 1.5)]), ("aura_waters", [("fish", 1.5), ("fish2", 1.5)]),
            ("aura_blight", [("fruits", 0.5), ("cereals", 0.5), ("spice", 0.75)])]
    for i, (name, m) in enumerate(mods):
        names.append(add("permanentBonuses", "auras.json", {"name": name, "type": "aura", "id": i,
                      "productionMods": [{"resource": r, "multiplier": x} for r, x in m]}))
    return names

def encounters():
    names = []
    # The meeting window shows an offer's story, loreKey, with [0] the pupil met, [1] the price,
    # [2] the gain, [3] the offer's job, [5] its value, [6] its duration, [8] the jobs of a recruit
    # and [9] its nameKey. A recruit's nameKey is the newcomer's name, so it is one of the pupils'
    # names rather than a text key; the other offers are named by their story.
    families = {"shareStories": "MEET_FIRECORNER", "recruit": "MEET_RECRUITMENT", "exchange": "MEET_EXCHANGE",
                "shareTech": "MEET_TECHNO", "druidHelp": "MEET_DRUID", "askHelp": "MEET_HELP"}
    count = collections.Counter()
    def offer(type_, id_, lore, name=None, **fields):
        count[type_] += 1
        key = "%s_%02d" % (families[type_], count[type_])
        names.append(add("encounterEffects", "%s.json" % type_, dict({"name": "encounter_%s_%d" % (type_, id_), "type": type_, "id": id_,
                                                                     "nameKey": name or key, "loreKey": key}, **fields)))
        text(key, lore)
    offer("shareStories", 0, "By the fire, their elders tell the old tales: the tribe gains knowledge for [6] days.", kpGain=1, value=2, duration=5)
    offer("shareStories", 1, "They sing the songs of the road, and the tribe's spirits lift.", fameGain=5)
    # The first recruit text is also the free offer's line, up to its first full stop.
    offer("recruit", 0, "[9] asks to travel with you. For [1], [9] joins the tribe as [8].", name="Ysolde",
          cost=cost(ration=40), jobs=[{"job": "gatherer", "level": 1}])
    offer("recruit", 1, "[9], a strong trapper, offers a hand. For [1], [9] joins the tribe as [8].", name="Brenn",
          cost=cost(ration=60), jobs=[{"job": "trapper", "level": 1}], forcedTraits=["trait_001"])
    offer("exchange", 0, "Their stores are full but their fires are low: they trade [2] for [1].", cost=cost(wood=40), resources=gain(ration=40))
    offer("exchange", 1, "Their healers need stone for a new still: they trade [2] for [1].", cost=cost(stone=40), resources=gain(potion=4))
    offer("shareTech", 0, "Their builders show a trick of the trade: one of your buildings goes up a tier.", upgradeBuilding=True)
    offer("shareTech", 1, "Their gatherers teach [0] their craft: [5] experience as [3].", xpGain=1, job="gatherer", value=300)
    offer("druidHelp", 0, "Their druid reads the nearest remains for you.", analysePOI=True)
    offer("druidHelp", 1, "Their druid reads the omens and tells of the next event.", knowNextAlea=True)
    offer("askHelp", 0, "Hungry strangers ask for [1]; in return they show a shorter way.", cost=cost(ration=30), reduceTravelCost=True, value=0.8)
    offer("askHelp", 1, "Lost travellers ask for [1] and share [2] from their stores.", cost=cost(wood=20), resources=gain(fruits=40))
    return names

def knowledge():
    names = []
    # Each knowledge is named by its fixed pair KP_BONUS_<name> and KP_DESC_<name>; in the
    # description [0] is its value and [9] the word for day or days.
    def k(type_, category, level, id_, stem, label, desc, cost_, **fields):
        full = {"council": 1, "caravan": 2}[type_] * 1000000 + \
            ["none", "tribe", "travel", "alea", "mystic", "transport", "caravan"].index(category) * 1000 + level * 100 + id_
        names.append(add("knowledge", "%s.json" % type_, dict({"name": "knowledge_%d" % full, "type": type_, "category": category,
            "level": level, "id": id_, "nameKey": "KP_BONUS_" + stem, "descKey": "KP_DESC_" + stem, "cost": cost(knowledge=cost_)}, **fields)))
        text("KP_BONUS_" + stem, label)
        text("KP_DESC_" + stem, desc)
    k("council", "tribe", 1, 0, "DISTRIBUTION", "Distribution", "Each pupil eats [0] less a day.", 20, foodReduction=1, value=1)
    k("council", "tribe", 2, 0, "KINDNESS", "Kindness", "New pupils get [0] positive trait.", 40, addPositiveTraitOnNewPupils=1, value=1)
    k("council", "travel", 1, 0, "CARTOGRAPHY", "Cartography", "See halts [0] column farther on the journey.", 20, haltRangeMod=1, value=1)
    k("council", "travel", 2, 0, "ADVENTURE", "Adventure", "See roads [0] column farther on the journey.", 40, pathRangeMod=1, value=1)
    k("council", "alea", 1, 0, "PREDICTION", "Prediction", "Minor events are forecast [0] [9] earlier.", 20, minorAleaViewMod=2, value=2)
    k("council", "alea", 1, 25, "CANCEL", "Warding ritual", "The next minor event is cancelled.", 30, removeNextMinorAlea=True, repeatable=True, repeatLimit=3)
    k("council", "alea", 2, 0, "STRUCTURE", "Sturdy structures", "Events deal [0]% less damage.", 40, aleaDamageMult=-0.25, value=25)
    k("council", "mystic", 1, 0, "SOOTHING", "Soothing songs", "Auras are calmed [0] [9] faster.", 20, auraCalmTimeMod=-1, value=1)
    k("council", "mystic", 2, 0, "WORSHIP", "Worship", "Temples give [0]% more.", 40, sacredSiteGainMult=0.25, value=25)
    k("council", "transport", 1, 0, "OPTI", "Tight packing", "Wood stacks hold more.", 20, increaseStackQuantity="wood")
    k("caravan", "caravan", 0, 0, "LARGER", "Larger wagon", "The caravan holds one more row.", 30, addCaravanInventorySpace=[1, 0])
    k("caravan", "caravan", 0, 1, "HIGHER", "Higher lookout", "The caravan sees [0] cell farther.", 20, caravanVisionMod=1, value=1)
    k("caravan", "caravan", 0, 2, "SEDUCTION", "Seduction", "Settling calms nearby auras and tames beasts.", 40, convertAuraOnSettle=True, convertBeastOnSettle=True)
    k("caravan", "caravan", 0, 3, "ADAPTHILL", "Hill wheels", "The caravan can settle on hills.", 30, addSettelable="hill")
    k("caravan", "caravan", 0, 14, "EXTRAROOM", "Tent", "The caravan houses [0] more pupils.", 30, caravanHousingMod=2, value=2)
    k("caravan", "travel", 0, 0, "ADAPTJUNGLE", "Jungle wheels", "The caravan moves more easily through jungle.", 20,
      caravanMovementMods=[{"type": "jungle", "modifier": -1}])
    k("caravan", "transport", 0, 0, "FLYING", "Light steps", "Pupils cross bogs more easily.", 20, pupilsMovementMods=[{"type": "bog", "modifier": -1}])
    k("caravan", "tribe", 0, 0, "NEWHALT", "Provisions", "Receive [0] rations at each new halt.", 30, haltStartBonus=gain(ration=30), value=30)
    return names
