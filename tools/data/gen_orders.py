"""English texts of the pupils' orders and the entries of the choice wheel."""
from content_base import shared

def orders():
    for key, value in {
        "GAMEPLAY_MOVE": "Move",
        "GAMEPLAY_MOVETOWARD": "Move toward this cell",
        "GAMEPLAY_REMOVEWORKPLACE_TITLE": "Stop working",
        "GAMEPLAY_TRAP": "Trap",
        "GAMEPLAY_PLACETRAP": "Set a [0] trap on this cell",
        "GAMEPLAY_MORPHING": "Turn this cell into [0] ([1]): [2]",
        "GAMEPLAY_HEAL": "Heal",
        "GAMEPLAY_REPAIR": "Repair",
        "GAMEPLAY_HEALTH": "health",
        "POITYPE_AURA": "Aura",
        "GAMEPLAY_ACTION_TRAP": "Setting a [0] trap",
        "GAMEPLAY_ACTION_GOMEET": "Going to meet",
        "GAMEPLAY_ACTION_GOWORK": "Going to work",
        "GAMEPLAY_ERROR_NOTQUALIFIED": "Not qualified",
        "GAMEPLAY_ERROR_CANNOTCHANGEJOB": "This pupil cannot change job for now",
        "GAMEPLAY_ERROR_ALREADYDOINGTHAT": "Already doing that",
        "GAMEPLAY_ERROR_OTHERALREADYDOING": "Another pupil is already doing that here",
        "GAMEPLAY_ERROR_NOBUILDINGAVAILABLE": "No building in reach can take this pupil to gather here",
        "GAMEPLAY_ERROR_UNEXPLOITABLETERRAIN": "This cell cannot be exploited now:",
        "GAMEPLAY_ERROR_UNEXPLOITABLERESOURCE": "This resource cannot be exploited:",
        "GAMEPLAY_ERROR_NOTENOUGHRES": "Not enough [img:[0]]",
        "GAMEPLAY_ERROR_CELLALREADYEXPLOIT": "Cell already exploited",
        "GAMEPLAY_ERROR_ALREADYEXPLOITED_MESSAGE": "Another building already exploits this cell. Gather here anyway?",
    }.items():
        shared(key, value)
