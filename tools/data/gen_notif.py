"""English texts of the side notifications, their tooltip and the death and departure notices."""
from content_base import shared

def notif():
    for key, value in {
        "GAMEPLAY_NOTIF_BONUSAVAILABLE": "[0] can choose a [1] bonus (level [2])",
        "GAMEPLAY_NOTIF_RESDEPLETED": "No [0] left on this [1]",
        "GAMEPLAY_NOTIF_POIFOUND": "Found: [0]",
        "GAMEPLAY_NOTIF_EXPLORED": "[0] explored the [1]",
        "GAMEPLAY_NOTIF_BUILDDONE": "[0] finished the [1]",
        "GAMEPLAY_NOTIF_SETTLED": "The caravan has settled",
        "GAMEPLAY_NOTIF_ALEA": "Coming: [0]",
        "GAMEPLAY_NOTIF_ENCOUNTER": "A caravan is in sight",
        "GAMEPLAY_NOTIF_NEWPUPIL": "A new pupil joined the tribe",
        "GAMEPLAY_NOTIF_BUILDINGDESTROYED": "Destroyed: [0]",
        "TOOLTIP_NOTIF": "Left click to go there, right click to dismiss",
        "LOG_DIED": "[0] died: [1]",
        "LOG_LEFT": "[0] left the tribe: [1]",
        "POITYPE_TEMPLE": "Temple",
        "POITYPE_REMAINS": "Remains",
    }.items():
        shared(key, value)
