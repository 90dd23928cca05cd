"""English texts of the work at a building (its action texts) and of the work eligibility's reasons."""
from content_base import shared


def bwork():
    # The orders and the wheel show the same reasons: texts already written elsewhere are kept.
    for k, v in {"GAMEPLAY_ACTION_BUILD": "Building",
                 "GAMEPLAY_ACTION_REPAIRING": "Repairing",
                 "GAMEPLAY_ACTION_HEALING": "Healing",
                 "GAMEPLAY_ACTION_CRAFT": "Crafting",
                 "GAMEPLAY_TAKEPOTION": "Take a potion",
                 "GAMEPLAY_ERROR_NOTQUALIFIED": "Not qualified",
                 "GAMEPLAY_ERROR_NOEXPRESOURCE": "Nothing to gather within the building's reach",
                 "GAMEPLAY_ERROR_CANNOTCHANGEJOB": "Cannot change job now",
                 "GAMEPLAY_ERROR_BUILDINGDISABLED": "This building is not working",
                 "GAMEPLAY_ERROR_UNEXPLOITABLERESOURCE": "This resource cannot be gathered",
                 "GAMEPLAY_ERROR_ALREADYDOINGTHAT": "Already doing that",
                 "GAMEPLAY_ERROR_BUILDINGFULL": "No free place in this building"}.items():
        shared(k, v)
