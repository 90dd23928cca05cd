"""The campaign: its seed, the chapter list and chapter 1's hand-made halts, units, buildings, stock,
roads and goals, with the chapter list's English texts.

Each halt's terrain is drawn one string per map row, one letter per terrain type (a space is an
empty slot); resources and explored cells are short lists of (column, row); goals are rows of
(pop-up key, target, conditions, events, restrictions). The script turns them into the records the
game reads, field names as the game's campaign records have them.
"""
from content_base import add, text

SEED = 20417
# The named campaign unit of every chapter (the game holds the same name as a constant).
CAMPAIGN_UNIT = "Maro"
CHAPTER_COUNT = 5

TERRAIN = {"p": "plain", "h": "hill", "m": "mountain", "f": "forest", "j": "jungle", "b": "bog",
           "l": "lake", "o": "obstacle", "r": "remains", "t": "temple", "a": "aura", "s": "special",
           "z": "frozenLake", " ": "none"}


def halt(xy, type_, size, width, rows, turn_limit, arrival, resources=(), explored=(), encounters=None):
    """A hand-made halt: rows of terrain letters, resources as (column, row, {resource: amount}),
    explored cells as (column, row), the caravan's arrival as (column, row)."""
    assert all(len(r) == width for r in rows), "every row of a halt is as wide as its map"
    cells = [{"type": TERRAIN[ch], "explored": False, "resourcesQuantities": {}} for r in rows for ch in r]
    for col, row, amounts in resources:
        cells[col + width * row]["resourcesQuantities"] = dict(amounts)
    for col, row in explored:
        cells[col + width * row]["explored"] = True
    record = {"xy": list(xy), "type": type_, "size": size, "turnLimit": turn_limit,
              "startingCellIndex": arrival[0] + width * arrival[1], "cells": cells, "aleas": []}
    if encounters is not None:
        record["encounters"] = encounters
    return record


def block(c0, r0, c1, r1):
    """Every (column, row) of a rectangle, corners included."""
    return [(c, r) for r in range(r0, r1 + 1) for c in range(c0, c1 + 1)]


def unit(kind, name, col_row, width, owned=True, deployed=False, can_build=True, jobs=()):
    index = -1 if col_row is None else col_row[0] + width * col_row[1]
    return {"type": kind, "name": name, "controlledAtStart": owned, "deployedAtStart": deployed,
            "canBuild": can_build, "startingCellIndex": index,
            "jobs": [j for j, _ in jobs], "jobXp": [x for _, x in jobs], "jobBonus": []}


def goal(title, popup, target, conditions=(), events=(), restrictions=()):
    """A goal row: its pop-up key, its target (kind, value), its conditions (kind, test index,
    value), its events (kind, action index, value) and the restrictions it adds (key, indices)."""
    def tgt(t):
        kind, value = t
        record = {"type": kind}
        if kind == "Unit":
            record["unitName"] = value
        elif kind in ("Cell", "Ui"):
            record["intValue"] = value
        return record
    return {"title": title, "popUp": {"hide": False, "popUpKey": popup, "buttonType": 1},
            "target": tgt(target),
            "conditions": [{"target": tgt((k, v)), "typeIndex": i, "intValue": v if isinstance(v, int) else 0}
                           for k, i, v in conditions],
            "events": [{"target": tgt((k, v)), "typeIndex": i} for k, i, v in events],
            "restrictionsToAdd": [{"typeName": key, "restrictions": list(ids)} for key, ids in restrictions]}


W1 = 10
HALT_1 = halt((0, 0), "halt_fertile", "size_tiny", W1, [
    "hhffffppll",
    "hpffpppplo",
    "pppfpppppl",
    "mppppfrppp",
    "mhpppffppp",
    "mmppppplfp",
    "ompppppllb",
    "oopppppbbb",
], 12, (4, 6),
    resources=[(2, 0, {"wood": 30}), (3, 0, {"wood": 25}), (4, 2, {"fruits": 12}), (8, 0, {"fish": 20}),
               (5, 3, {"wood": 20, "venison": 6}), (0, 3, {"stone": 18}), (6, 5, {"fruits": 10})],
    explored=block(1, 3, 7, 7))

W2 = 10
HALT_2 = halt((1, 2), "halt_ancientForest", "size_tiny", W2, [
    " ffffjjff ",
    "fffppjjfff",
    "ffpppppfff",
    "fpphpppplf",
    "ffpppmmplf",
    "fffppppfff",
    "offpppffjj",
    " ooffpffj ",
], 15, (4, 6),
    resources=[(1, 1, {"wood": 40}), (7, 2, {"wood": 35}), (3, 3, {"stone": 15}), (8, 3, {"fish": 18}),
               (4, 2, {"fruits": 14})],
    explored=block(3, 5, 6, 7))

CHAPTER_1 = {
    "name": "chapter_01",
    "keyTitle": "CAMPAIGN_01_TITLE", "keyDesc": "CAMPAIGN_01_DESC",
    "tribe": "tribe_wanderers",
    "halts": [HALT_1, HALT_2],
    "paths": [{"startCoord": [0, 0], "destCoord": [1, 2], "pathSO": "path_trail"},
              {"startCoord": [1, 2], "destCoord": [9, 2], "pathSO": "path_trail"}],
    "startHaltIndex": [0, 0],
    "units": [unit("pupil", CAMPAIGN_UNIT, (4, 5), W1, jobs=[("builder", 40), ("gatherer", 20)]),
              unit("pupil", "Liss", (3, 5), W1, jobs=[("fruitGatherer", 30)]),
              unit("pupil", "Oden", (5, 5), W1, can_build=False, jobs=[("lumberjack", 30)]),
              unit("caravan", "Caravan", (4, 6), W1, deployed=True)],
    "buildingsAtStart": [{"type": "gathererHut", "startingCellIndex": 4 + W1 * 4, "permanent": False,
                          "owned": True, "tier": 3, "damage": 0},
                         {"type": "smallHut", "startingCellIndex": -1, "permanent": False,
                          "owned": True, "tier": 2, "damage": 0}],
    "startResources": {"fruits": 20, "wood": 15, "stone": 5},
    "startUiRestrictions": [],
    "goals": [goal("Meet the elder", "CAMPAIGN_01_01", ("Unit", CAMPAIGN_UNIT), [("Unit", 0, CAMPAIGN_UNIT)]),
              goal("Gather", "CAMPAIGN_01_02", ("Ui", 4), [("Ui", 4, 0)]),
              goal("Leave", "CAMPAIGN_01_03", ("Progression", 0), [("Progression", 1, 0)])],
    "bonusGoals": [],
}


def campaign():
    add("campaign", "campaign.json", {"seed": SEED, "chapters": ["chapter_01"]})
    add("campaign", "chapter_01.json", CHAPTER_1)
    text("CAMPAIGN_MENU", "Campaign")
    text("CAMPAIGN_SELECTCHAPTER", "Choose a chapter")
    text("CAMPAIGN_COMPLETED", "Completed")
    chapters = [
        ("The first road", "Maro, the old guide, leads a small tribe out of the fertile valley before the water rises.",
         "The spring floods came early. Maro gathered those who would follow, loaded the caravan, and turned "
         "towards the old forest where the ground stays dry. Settle, gather what the valley still gives, then "
         "choose the road and pack before the water takes the camp."),
        ("Under the old trees", "The forest gives wood and shelter, but not to everyone.",
         "Deep in the forest the tribe meets others who came before. Their camps are quiet; their fires are out."),
        ("The sacred lakes", "Still water, old stones and a temple no one tends.",
         "The lakes were a place of prayer long before the tribe. Something there still answers."),
        ("The long canyon", "Stone, wind and little else.",
         "The canyon walls keep the flood away, and the food too. Every day counts."),
        ("The last marsh", "The end of the journey, if the tribe can cross it.", None),
    ]
    for i, (title, desc, lore) in enumerate(chapters):
        n = "%02d" % (i + 1)
        text("CAMPAIGN_%s_TITLE" % n, title)
        text("CAMPAIGN_%s_DESC" % n, desc)
        if lore is not None:
            text("CAMPAIGN_%s_LORE" % n, lore)
    text("CAMPAIGN_05_LORE_01", "The marsh has no paths, only the ones the tribe makes. Maro walks ahead, testing the ground.")
    text("CAMPAIGN_05_LORE_02", "Beyond the reeds the land rises. If the tribe reaches it, the journey ends there.")
    text("CAMPAIGN_01_PATH", "The road to the old forest")
    text("CAMPAIGN_01_VICTORY", "The tribe reached the forest's far edge before the flood. Maro can rest, for now.")
    text("CAMPAIGN_01_01", "This is Maro, the tribe's guide. Select Maro to see what the guide can do.")
    text("CAMPAIGN_01_02", "Gather food and wood, then end the day.")
    text("CAMPAIGN_01_03", "Open the journey, choose the road to the old forest, pack and leave.")
