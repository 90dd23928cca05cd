"""Random events, instant bonuses, aura bonuses, encounter offers and knowledge."""
from content_base import *

def aleas():
    names = []
    def alea(id_, name, label, desc, **fields):
        key = "ALEA_TITLE_%d" % id_
        names.append(add("aleas", "major.json" if id_ < 100 else ("minor.json" if id_ < 10000 else "sub.json"),
                         dict({"name": name, "id": id_, "nameKey": key}, **fields)))
        text(key, label)
        text("ALEA_DESC_%d" % id_, desc)
        text("ALEA_DESC_SMALL_%d" % id_, desc)
        text("ALEA_DESC_PREV_%d" % id_, "Omens foretell: " + label.lower() + ".")
    alea(1, "alea_storm", "Great storm", "A storm batters the camp: buildings take damage and work stops for a day.",
         targetBuildings=["gathererHut", "sawmill", "hunterLodge", "fishery", "quarry", "mine", "farm", "pasture", "dispensary", "bakery", "cookhouse"],
         excludeAppend=True, targetCount=3, damage=20, duration=1, stopWorking=True, graphicEffectId="storm")
    alea(2, "alea_drought", "Drought", "The sun burns the land: fruits and cereals wither.",
         targetResources=["fruits", "cereals"], targetTerrains=["plain", "forest"], targetCount=6, reducedResourcePercent=0.3,
         duration=5, graphicEffectId="drought")
    alea(3, "alea_earthquake", "Earthquake", "The ground shakes; mines and quarries collapse until repaired.",
         targetBuildings=["mine", "quarry"], targetCount=2, stopWorkingUntilRepair=True, damage=30, graphicEffectId="earthquake")
    alea(4, "alea_plague", "Fever", "A fever spreads through the tribe.", targetWorkers=["length"], targetCount=2, becomeSick=4,
         graphicEffectId="humidity")
    alea(5, "alea_wildfire", "Wildfire", "Lightning sets the woods ablaze.", targetTerrains=["forest", "jungle"], targetCount=3,
         startBurning=True, duration=4, excludeNonExplored=True, graphicEffectId="lightning")
    alea(6, "alea_highWater", "High water", "The flood gains ground: the halt ends sooner.", reducedHaltTime=8, graphicEffectId="rain")
    alea(100, "alea_rain", "Heavy rain", "Paths turn to mud: pupils move less for two days.", MPLoss=1, duration=2, graphicEffectId="rain")
    alea(101, "alea_fog", "Fog", "A thick fog hides the land.", reduceVision=2, duration=3, graphicEffectId="fog")
    alea(102, "alea_cold", "Cold snap", "Lakes freeze over.", freezeWater=True, duration=3, increaseTurnUpkeep=0.5, graphicEffectId="cold")
    alea(103, "alea_hail", "Hail", "Hail ruins a field.", targetResources=["cereals"], targetCount=2, reducedResourcePercent=0.25, graphicEffectId="hail")
    alea(104, "alea_rats", "Rats", "Rats get into the stores.", targetResources=["ration", "cereals"], targetCount=1, removeIfUnprotected=True, value=0.2)
    alea(105, "alea_forgetful", "Forgetful night", "The tribe forgets part of its learning.", KPLoss=10, graphicEffectId="minor")
    alea(106, "alea_strike", "Quarrel", "A quarrel keeps two pupils from changing job.", targetWorkers=["length"], targetCount=2,
         cantChangeJob=True, duration=3)
    alea(107, "alea_overgrowth", "Overgrowth", "A plain turns into jungle.", targetTerrains=["plain"], excludeNonEmptyPlains=True,
         targetCount=1, turnIntoJungle=True)
    alea(108, "alea_flooding", "Rising stream", "Water spreads into the lowlands.", targetTerrains=["bog", "plain"], excludeNonHydrated=True,
         targetCount=2, waterSpread=True, graphicEffectId="rain")
    alea(109, "alea_mishap", "Mishap", "Something goes wrong somewhere.", selectOneAtRandom=True,
         subEffects=["alea_mishap_tools", "alea_mishap_path", "alea_mishap_sprain"])
    alea(10001, "alea_mishap_tools", "Broken tools", "Tools break: no construction for two days.", disableConstruction=True, duration=2)
    alea(10002, "alea_mishap_path", "Washed-out road", "The next journey costs more.", increaseNextTravelCost=10)
    alea(10003, "alea_mishap_sprain", "Sprain", "A pupil twists an ankle.", targetWorkers=["length"], targetCount=1, damage=10, MPLoss=1, duration=2)
    return names

def instants():
    names = []
    def bonus(type_, id_, special, label, effect, sub_id=0, **fields):
        name = "instant_%s_%02d%s" % ("pos" if type_ == "positive" else "neg", id_, "" if sub_id == 0 else "_%d" % sub_id)
        names.append(add("instantBonuses", "positive.json" if type_ == "positive" else "negative.json",
                         dict({"name": name, "type": type_, "id": id_, "subId": sub_id, "specialType": special}, **fields)))
        suffix = "%02d%s" % (id_, "B" if type_ == "negative" else "")
        text("REMAINS_TITLE_" + suffix, label)
        text("REMAINS_ANAL_" + suffix, "The remains tell of " + label.lower() + ".")
        text("REMAINS_EXPLO_" + suffix, "Searching the remains, the pupils find " + label.lower() + ".")
        text("REMAINS_EFFECT_" + suffix, effect)
        return name
    # Rewards. The start offers draw among the kinds listed by the game start.
    bonus("positive", 0, "resources", "Forgotten stores", "Gain [1] [2].", value=60, resource="ration", resources=gain(ration=60))
    bonus("positive", 1, "map", "An old map", "Reveals the map around the caravan.", value=4)
    bonus("positive", 2, "mobileBuilding", "A folded workshop", "Gain a packed [3].", building="sawmill")
    bonus("positive", 3, "beast", "A lost beast", "Gain [1] beast.", value=1, resource="beast", resources=gain(beast=1))
    bonus("positive", 4, "pathCost", "Short cut", "The next journey costs [1]% less.", value=20)
    bonus("positive", 5, "exp", "Teachings", "Every pupil gains [1] experience as [4].", value=300, job="gatherer")
    bonus("positive", 6, "gainTrait", "A gift", "A pupil becomes [5].", trait="trait_054")
    bonus("positive", 7, "haltTime", "Calm waters", "The water rises [1] days later.", value=6)
    bonus("positive", 8, "loseTrait", "A cure", "A pupil loses a negative trait.")
    bonus("positive", 9, "majorAlea", "Good omens", "The next major event comes [1] days later.", value=5)
    bonus("positive", 10, "path", "A hidden road", "A new road appears on the journey.", value=1)
    bonus("positive", 11, "caravanCapacity", "Spare crates", "The caravan holds [1] more cells.", value=2)
    bonus("positive", 12, "remains", "Trail of remains", "Reveals [1] remains on the map.", value=2)
    bonus("positive", 13, "sacredSites", "Pilgrim's guide", "Reveals [1] temples on the map.", value=1)
    bonus("positive", 14, "aura", "Soothing chant", "Calms the nearest aura.")
    bonus("positive", 15, "newPupil", "A survivor", "A new pupil joins the tribe.")
    cache = bonus("positive", 16, "resources", "A cache", "Gain resources.",
                  subEffects=["instant_pos_16_1", "instant_pos_16_2", "instant_pos_16_3"])
    bonus("positive", 16, "resources", "Cache of wood", "Gain [1] [2].", sub_id=1, value=80, resource="wood", resources=gain(wood=80))
    bonus("positive", 16, "resources", "Cache of stone", "Gain [1] [2].", sub_id=2, value=60, resource="stone", resources=gain(stone=60))
    bonus("positive", 16, "resources", "Cache of potions", "Gain [1] [2].", sub_id=3, value=5, resource="potion", resources=gain(potion=5))
    # Penalties.
    bonus("negative", 0, "resources", "Spoiled stores", "Lose [1] [2].", value=40, resource="ration", resources=cost(ration=40))
    bonus("negative", 1, "sickness", "Miasma", "A pupil falls sick for [1] days.", value=4)
    bonus("negative", 2, "minorAlea", "Bad omens", "A minor event strikes.")
    bonus("negative", 3, "haltTime", "Rising tide", "The water rises [1] days sooner.", value=5)
    bonus("negative", 4, "gainTrait", "A curse", "A pupil becomes [5].", trait="trait_052")
    bonus("negative", 5, "tribeHealth", "Exhaustion", "Every pupil loses [1] health.", value=10)
    bonus("negative", 6, "pathCost", "Blocked road", "The next journey costs [1]% more.", value=20)
    bonus("negative", 7, "exp", "Confusion", "Every pupil loses [1] experience as [4].", value=200, job="gatherer")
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
    def offer(type_, id_, label, lore, **fields):
        key = "ENCOUNTER_%s_%d" % (type_.upper(), id_)
        names.append(add("encounterEffects", "%s.json" % type_, dict({"name": "encounter_%s_%d" % (type_, id_), "type": type_, "id": id_,
                                                                     "nameKey": key, "loreKey": key + "_LORE"}, **fields)))
        text(key, label)
        text(key + "_LORE", lore)
    offer("shareStories", 0, "Tales by the fire", "They share their stories: knowledge for a few days.", kpGain=1, value=2, duration=5)
    offer("shareStories", 1, "Songs of the road", "Their songs lift the tribe's spirit.", fameGain=5)
    offer("recruit", 0, "Ysolde", "A young gatherer asks to join.", cost=cost(ration=40), jobs=[{"job": "gatherer", "level": 1}])
    offer("recruit", 1, "Brenn", "A strong trapper offers his help.", cost=cost(ration=60), jobs=[{"job": "trapper", "level": 1}],
          forcedTraits=["trait_001"])
    offer("exchange", 0, "Wood for food", "They trade rations for wood.", cost=cost(wood=40), resources=gain(ration=40))
    offer("exchange", 1, "Stone for potions", "They trade potions for stone.", cost=cost(stone=40), resources=gain(potion=4))
    offer("shareTech", 0, "Builders' secrets", "They teach a building trick.", upgradeBuilding=True)
    offer("shareTech", 1, "Gatherers' craft", "They teach gathering.", xpGain=1, job="gatherer", value=300)
    offer("druidHelp", 0, "Druid's reading", "A druid reads the remains for you.", analysePOI=True)
    offer("druidHelp", 1, "Druid's omens", "A druid tells of the next event.", knowNextAlea=True)
    offer("askHelp", 0, "Hungry strangers", "They ask for food and offer directions.", cost=cost(ration=30), reduceTravelCost=True, value=0.8)
    offer("askHelp", 1, "Lost travellers", "They ask for wood and share their stores.", cost=cost(wood=20), resources=gain(fruits=40))
    return names

def knowledge():
    names = []
    def k(type_, category, level, id_, label, desc, cost_, **fields):
        full = {"council": 1, "caravan": 2}[type_] * 1000000 + \
            ["none", "tribe", "travel", "alea", "mystic", "transport", "caravan"].index(category) * 1000 + level * 100 + id_
        key = "KNOWLEDGE_%d" % full
        names.append(add("knowledge", "%s.json" % type_, dict({"name": "knowledge_%d" % full, "type": type_, "category": category,
            "level": level, "id": id_, "nameKey": key, "descKey": key + "_DESC", "cost": cost(knowledge=cost_)}, **fields)))
        text(key, label)
        text(key + "_DESC", desc)
    k("council", "tribe", 1, 0, "Shared meals", "Each pupil eats [0] less a day.", 20, foodReduction=1, value=1)
    k("council", "tribe", 2, 0, "Welcoming", "New pupils get [0] positive trait.", 40, addPositiveTraitOnNewPupils=1, value=1)
    k("council", "travel", 1, 0, "Scouting", "See halts [0] column farther on the journey.", 20, haltRangeMod=1, value=1)
    k("council", "travel", 2, 0, "Road lore", "See roads [0] column farther on the journey.", 40, pathRangeMod=1, value=1)
    k("council", "alea", 1, 0, "Weather lore", "Minor events are forecast [0] [9] earlier.", 20, minorAleaViewMod=2, value=2)
    k("council", "alea", 1, 25, "Warding ritual", "The next minor event is cancelled.", 30, removeNextMinorAlea=True, repeatable=True, repeatLimit=3)
    k("council", "alea", 2, 0, "Sturdy walls", "Events deal [0]% less damage.", 40, aleaDamageMult=-0.25, value=25)
    k("council", "mystic", 1, 0, "Calming songs", "Auras are calmed [0] [9] faster.", 20, auraCalmTimeMod=-1, value=1)
    k("council", "mystic", 2, 0, "Temple rites", "Temples give [0]% more.", 40, sacredSiteGainMult=0.25, value=25)
    k("council", "transport", 1, 0, "Packing", "Wood stacks hold more.", 20, increaseStackQuantity="wood")
    k("caravan", "caravan", 0, 0, "Wider wagon", "The caravan holds one more row.", 30, addCaravanInventorySpace=[1, 0])
    k("caravan", "caravan", 0, 1, "Lookout post", "The caravan sees [0] cell farther.", 20, caravanVisionMod=1, value=1)
    k("caravan", "caravan", 0, 2, "Seduction", "Settling calms nearby auras and tames beasts.", 40, convertAuraOnSettle=True, convertBeastOnSettle=True)
    k("caravan", "caravan", 0, 3, "Forest wheels", "The caravan can settle on hills.", 30, addSettelable="hill")
    k("caravan", "caravan", 0, 14, "Tent", "The caravan houses [0] more pupils.", 30, caravanHousingMod=2, value=2)
    k("caravan", "travel", 0, 0, "Light load", "The caravan moves easier in forests.", 20,
      caravanMovementMods=[{"type": "forest", "modifier": -1}])
    k("caravan", "transport", 0, 0, "Saddle bags", "Pupils cross bogs more easily.", 20, pupilsMovementMods=[{"type": "bog", "modifier": -1}])
    k("caravan", "tribe", 0, 0, "Provisions", "Receive [0] rations at each new halt.", 30, haltStartBonus=gain(ration=30), value=30)
    return names
