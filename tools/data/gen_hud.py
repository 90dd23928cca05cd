"""English texts of the game screen's counters, the choice wheel and the journey map."""
from content_base import text, shared

# The journey map's tips; the map draws among these sixteen.
TIPS = {
    1: "Tap a pupil, then a cell or a building, to choose what it does there.",
    2: "The flood comes when the day limit is reached: leave the halt before it does.",
    3: "Rations feed the tribe at the end of every day; fruits stand in for missing rations.",
    4: "Buildings can be packed into the caravan and raised again at the next halt.",
    5: "Some roads need a job: a pupil must have reached its level before the tribe can take them.",
    6: "Halts near the caravan are known; those further ahead stay hidden until the tribe comes closer.",
    7: "Tap a halt on the journey map to make it the goal, then tap it again to leave.",
    8: "Pupils gain experience in their job and learn new bonuses as they level up.",
    9: "A sick pupil cannot work: keep a healer close to the tribe.",
    10: "Fire spreads to neighbouring buildings at the end of each day.",
    11: "Knowledge points buy lasting improvements for the whole tribe.",
    14: "Vast halts give the tribe room to grow, but leaving them costs more.",
    15: "Meeting other caravans can bring new pupils, trades or warnings.",
    16: "Housing must cover the whole tribe, or the next day cannot start.",
    18: "Remains, auras and temples are worth a visit: explore what the halt hides.",
    21: "Every kind of halt favours its own resources: choose the road with care.",
}

RESOURCE_TIPS = {
    "RATION": "Rations: the tribe's food, eaten at the end of every day",
    "FRUITS": "Fruits: gathered from bushes; they stand in for missing rations",
    "WOOD": "Wood: cut in forests, used by most buildings",
    "STONE": "Stone: gathered on hills, used by sturdy buildings",
    "VENISON": "Venison: hunted game, cooked into rations",
    "FISH": "Fish: caught in lakes, cooked into rations",
    "ORE": "Ore: mined in mountains, used by the finest buildings",
    "CEREALS": "Cereals: grown on farms, baked into rations",
    "WOOL": "Wool: shorn from the flock",
    "SPICE": "Spices: gathered in jungles, used in remedies and meals",
    "POTION": "Potions: remedies that heal sick pupils",
    "BEAST": "Beasts: the caravan's animals",
    "KNOWLEDGE": "Knowledge points: spent on lasting improvements for the tribe",
}

# The journey map's pictures of each kind of halt: two looks of its land while it lies ahead, the
# passed look, and the unknown look (the sets a halt marker draws from).
HALT_LANDS = {
    "halt_start": ("cell_plain", "cell_forest"),
    "halt_fertile": ("cell_plain", "cell_forest"),
    "halt_ancientForest": ("cell_forest", "cell_jungle"),
    "halt_sacredLakes": ("cell_lake", "cell_plain"),
    "halt_canyon": ("cell_mountain", "cell_hill"),
    "halt_marsh": ("cell_bog", "cell_lake"),
    "halt_rainforest": ("cell_jungle", "cell_forest"),
}

def halt_looks(name):
    first, second = HALT_LANDS[name]
    # A passed halt shows the same land, faded by the journey map.
    return [{"sprites": [first]}, {"sprites": [second]}, {"sprites": [first]}, {"sprites": [second]},
            {"sprites": ["icon_unknown"]}]

def hud():
    shared("GAMEPLAY_DAY", "Day")
    shared("GENERIC_UNKNOWN", "Unknown")
    shared("GENERIC_CLOSE", "Close")
    text("GAMEPLAY_GOALS", "Goal")
    text("GAMEPLAY_NOGOAL", "No goal: choose the next halt on the journey map")
    text("GAMEPLAY_POP", "Pupils of the tribe")
    text("GAMEPLAY_WORKERSHOUSING", "Housing used / housing available, then the pupils and, in parentheses, the idle ones")
    text("JOURNEY_LEAVE", "Journey map: choose where the tribe goes next")
    text("JOURNEY_TRAVEL_CONFIRMTITLE", "Leave the halt?")
    text("JOURNEY_TRAVEL_CONFIRM", "The tribe packs the caravan and sets out for its goal.")
    for n, tip in TIPS.items():
        text("TIPS_%02d" % n, tip)
    for r, tip in RESOURCE_TIPS.items():
        text("RESOURCEDESC_" + r, tip)
