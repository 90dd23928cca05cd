"""English texts of the unit window: its entries' tooltips and its health and transport statuses."""
from content_base import text, shared

def unitwin():
    text("GAMEPLAY_SETTLE", "Settle the caravan here: it becomes the camp, and the pupils step out")
    text("GAMEPLAY_ERROR_CANTSETTLE", "The caravan cannot settle here: it needs a plain or a forest with nothing to explore")
    text("GAMEPLAY_WORKING_BUILDING", "Go to the building this pupil works in")
    text("GAMEPLAY_TRANSPORT", "Carried resources")
    shared("GAMEPLAY_BUILD", "Build")
    shared("GAMEPLAY_SICK", "Sick: cannot work until healed")
    shared("ALEA_DESC_FIRE", "Fire: hurts the pupils standing in it and spreads to neighbouring buildings")
