"""Caravan inventory: the pieces of the stockable resources the world module leaves without one.

Every resource that can sit in the stock needs a piece, or its stock could never be packed and
would always be lost at a departure.
"""
from content_base import *

def inventory():
    bank = FILES[("banks", "inventory.json")][0]
    for r, size, cells in (("amanita", [1, 1], [True]), ("poison", [1, 1], [True])):
        bank["inventoryObjects"].append(add("inventoryObjects", "resources.json",
                                            {"name": "inv_" + r, "resource": r, "invShape": {"size": size, "shape": cells}}))
