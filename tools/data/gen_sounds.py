"""The sound bank: which files under assets/sounds make each interface sound, each building's
selection sound, the burning and infested cells' sets and the music, with their volumes and pitches.
The file names are those the sound tool (tools/sounds) writes; the values are read from the game's
enumerations, so a new interface sound or building type gets its record here."""
import re, os
from content_base import *

# How many variants the sound tool writes for a sound; every other sound has one.
VARIANTS = {"click": 3, "buildStart": 2, "cellSelected": 2, "radialOpen": 2, "notif": 2}

# Volume and pitch range by interface sound: soft, frequent sounds lower and more varied; the
# big moments (a day's end, the flood, victory and defeat) fuller and steadier.
UI_MIX = {
    "click": (0.55, 0.94, 1.06), "cellSelected": (0.4, 0.92, 1.08), "radialOpen": (0.5, 0.95, 1.05),
    "notif": (0.6, 0.97, 1.03), "turn": (0.8, 1.0, 1.0), "wave": (1.0, 1.0, 1.0),
    "victory": (0.9, 1.0, 1.0), "defeat": (0.9, 1.0, 1.0), "lightning": (0.85, 0.9, 1.1),
}

def enum_names(relative):
    with open(os.path.join(ROOT, "src", "Tovel.Game", *relative.split("/")), encoding="utf-8") as f:
        return re.findall(r"^\s+(\w+) = \d+,", f.read(), flags=re.M)

def sounds():
    ui = []
    for name in enum_names("Effects/UISound.cs"):
        volume, low, high = UI_MIX.get(name, (0.7, 0.97, 1.03))
        ui.append({"type": name, "clip": ["ui/%s_%d" % (name, n) for n in range(1, VARIANTS.get(name, 1) + 1)],
                   "volume": volume, "pitchMin": low, "pitchMax": high})
    buildings = [{"type": name, "clip": "building/" + name, "volume": 0.7, "minPitch": 0.97, "maxPitch": 1.03}
                 for name in enum_names("Rules/Tables/BuildingType.cs") if name != "none"]
    cells = [{"effect": effect, "loopStart": ["cell/%s_intro" % effect],
              "loop": ["cell/%s_loop_1" % effect, "cell/%s_loop_2" % effect], "loopEnd": ["cell/%s_close" % effect],
              "volume": volume, "pitchMin": 0.9, "pitchMax": 1.1}
             for effect, volume in (("fire", 0.6), ("mosquito", 0.45))]
    music = {"MusicClips": ["music/normal_%d" % n for n in range(1, 5)],
             "MusicAlea": ["music/alea_%d" % n for n in range(1, 3)],
             "MusicMenu": ["music/menu_%d" % n for n in range(1, 3)],
             "PadsClips": ["music/pad_%d" % n for n in range(1, 4)],
             "SilenceTime": 6, "WaitOnStart": 1, "TimeToFade": 1.5, "playfirst": 0}
    add("banks", "sounds.json", {"audioclip": ui, "buildingSounds": buildings, "cellEffects": cells,
                                 "music": music, "StartFade": 2})
