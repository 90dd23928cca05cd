"""English texts of the packing screen: its title and the markers of what a grid holds."""
from content_base import text, shared

def pack():
    text("GAMEPLAY_INVENTORY_STORAGE", "Pack the caravan")
    text("GAMEPLAY_INVENTORY_RESOURCE", "Holds resources")
    text("GAMEPLAY_INVENTORY_BUILDING", "Holds buildings")
    # The title of the list of packable buildings; the build menu may name its list so too.
    shared("GAMEPLAY_BUILDINGS", "Buildings")
