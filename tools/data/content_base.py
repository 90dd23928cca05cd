"""Shared helpers of the content generator: definitions are collected here and written as JSON."""
import json, os, collections

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
DATA = os.path.join(ROOT, "assets", "data")
TEXTS = collections.OrderedDict()
FILES = collections.OrderedDict()

def text(key, value):
    TEXTS[key] = value

def add(folder, file, definition):
    FILES.setdefault((folder, file), []).append(definition)
    return definition.get("name")

def cost(**kw):
    """A cost list: negative quantities."""
    return [{"resource": r, "quantity": -q} for r, q in kw.items()]

def gain(**kw):
    return [{"resource": r, "quantity": q} for r, q in kw.items()]

def write_all():
    for (folder, file), items in FILES.items():
        path = os.path.join(DATA, folder, file)
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            json.dump(items if folder != "banks" else items[0], f, indent=2, ensure_ascii=False)
            f.write("\n")
    lang = os.path.join(ROOT, "assets", "lang", "en_US.json")
    os.makedirs(os.path.dirname(lang), exist_ok=True)
    existing = {}
    if os.path.exists(lang):
        with open(lang, encoding="utf-8") as f:
            existing = json.load(f)
    # Only the game's fixed text keys belong in the language files; the content's other keys are
    # staged beside this script until they are given fixed keys.
    import re
    fixed = set(re.findall(r"^\s+(\w+) = \d+,", open(os.path.join(ROOT, "src", "Tovel.Game", "Foundation", "LangKeys.cs"), encoding="utf-8").read(), re.M))
    staged = collections.OrderedDict()
    for key, value in TEXTS.items():
        if key in fixed:
            existing.setdefault(key, value)
        else:
            staged[key] = value
    with open(lang, "w", encoding="utf-8", newline="\n") as f:
        json.dump(existing, f, indent=2, ensure_ascii=False)
    with open(os.path.join(ROOT, "tools", "data", "staged_texts.en_US.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump(staged, f, indent=2, ensure_ascii=False)
        f.write("\n")
