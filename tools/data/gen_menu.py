"""The English texts of the splash, the main menu, the quick game window, the pop-up and the pause menu."""
from content_base import COMPOSED, shared, text


def menu():
    # Texts other parts of the game may already have written are kept as they are.
    for k, v in {"MENU_PLAY": "Play", "MENU_CAMPAIGN": "Campaign", "MENU_QUICKGAME": "Quick game",
                 "MENU_CUSTOM": "Custom game", "MENU_LOAD": "Continue", "MENU_SETTINGS": "Settings",
                 "MENU_EXIT": "Quit", "MENU_MENU": "Menu", "MENU_BACK_MAIN": "Back to main menu",
                 "MENU_SAVEANDEXIT": "Save and quit", "MENU_RESUME": "Resume",
                 "TOOLTIP_MENU_CONTINUE": "Continue your journey.", "TOOLTIP_MENU_PLAY": "Start a new journey.",
                 "GENERIC_WARNING": "Warning", "GENERIC_OK": "OK"}.items():
        shared(k, v)
    text("TRIBE_LOCKED", "Locked: finish a journey to unlock it")
    # The journey lengths' names and tooltips, keys the quick game window composes.
    COMPOSED.update({"MENU_JOURNEY_SHORT", "MENU_JOURNEY_LONG", "TOOLTIP_MENU_JOURNEY_SHORT", "TOOLTIP_MENU_JOURNEY_LONG"})
    text("MENU_JOURNEY_SHORT", "Short journey")
    text("MENU_JOURNEY_LONG", "Long journey")
    text("TOOLTIP_MENU_JOURNEY_SHORT", "Short journey: few halts to the end, a first run for the tribe.")
    text("TOOLTIP_MENU_JOURNEY_LONG", "Long journey: more halts to cross, scored as a tribe of its own.")
    text("STATS_STATS", "Statistics")
    text("MENU_PROFILE_UNREADABLE", "Your profile could not be read. It was kept aside, and a new profile is used.")
    # The settings, custom game and credits windows' own labels, keys those windows name.
    own = {
        "SET_SD_UIVOL": "Interface volume",
        "SET_GAME_UNITSPEED": "Walking speed",
        "CUSTOM_SET": "Tribe set",
        "CUSTOM_PUPILS": "Pupils",
        "CUSTOM_RATIONS": "Starting rations",
        "CUSTOM_JOURNEY": "Journey length",
        "CUSTOM_FOOD": "Food needed",
        "CUSTOM_ALEA": "Random events",
        "CUSTOM_POSTRAITS": "Positive traits",
        "CUSTOM_NEGTRAITS": "Negative traits",
        "CUSTOM_RANDTRAITS": "Random traits",
        "CUSTOM_SEED": "Seed",
        "MENU_CREDITS": "Credits",
    }
    COMPOSED.update(own)
    for k, v in own.items():
        text(k, v)
