"""English texts of the packing screen: its title and the markers of what a grid holds."""
from content_base import text

def pack():
    text("GAMEPLAY_INVENTORY_STORAGE", "Pack the caravan")
    text("GAMEPLAY_INVENTORY_RESOURCE", "Holds resources")
    text("GAMEPLAY_INVENTORY_BUILDING", "Holds buildings")
