"""English texts of the build menu: its category tabs and the building cards' options."""
from content_base import text

def buildmenu():
    text("GAMEPLAY_BUILDCAT_MAT", "Materials")
    text("GAMEPLAY_BUILDCAT_FOOD", "Food")
    text("GAMEPLAY_BUILDCAT_APPENDIX", "Appendix")
    text("GAMEPLAY_BUILDCAT_MOBILE", "Packed")
    text("GAMEPLAY_BUILDCAT_DESC_MAT", "Buildings that gather wood, stone, ore and wool")
    text("GAMEPLAY_BUILDCAT_DESC_FOOD", "Buildings that gather and cook the tribe's food")
    text("GAMEPLAY_BUILDCAT_DESC_APPENDIX", "Buildings raised next to the settled caravan")
    text("GAMEPLAY_BUILDCAT_DESC_MOBILE", "Buildings carried packed in the caravan, ready to be raised again")
    text("GAMEPLAY_BUILD_PERMA", "Build a permanent [0]: it stays on this halt for good")
    text("GAMEPLAY_BUILD_MOBILE", "Build a mobile [0]: it can be packed into the caravan and raised again at the next halt")
    text("GAMEPLAY_ERROR_NOSPACEFORAPPENDIX", "No free place next to the caravan")
