"""Shared helpers of the content generator: definitions are collected here and written as JSON."""
import json, os, re, collections

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
DATA = os.path.join(ROOT, "assets", "data")
TEXTS = collections.OrderedDict()
SHARED = collections.OrderedDict()
FILES = collections.OrderedDict()

def fixed_keys():
    """The game's fixed text keys, as the generated enumeration lists them."""
    source = os.path.join(ROOT, "src", "Tovel.Game", "Foundation", "LangKeys.cs")
    with open(source, encoding="utf-8") as f:
        return set(re.findall(r"^\s+(\w+) = \d+,", f.read(), re.M))

# Keys the code composes that the fixed list lacks: a job's name is "JOB_" and the job, and the
# healer is a job.
COMPOSED = {"JOB_HEALER"}

def text(key, value):
    """The English text of a key this content owns: it replaces whatever en_US held."""
    TEXTS[key] = value

def shared(key, value):
    """A text that other parts of the game may already have written: kept when present."""
    SHARED[key] = value

def add(folder, file, definition):
    FILES.setdefault((folder, file), []).append(definition)
    return definition.get("name")

def cost(**kw):
    """A cost list: negative quantities."""
    return [{"resource": r, "quantity": -q} for r, q in kw.items()]

def gain(**kw):
    return [{"resource": r, "quantity": q} for r, q in kw.items()]

def write_all():
    # Every player-visible text is looked up by a fixed key; a key outside that list would show as
    # missing in every language, so the generator refuses it rather than writing it.
    fixed = fixed_keys() | COMPOSED
    unknown = [k for k in list(TEXTS) + list(SHARED) if k not in fixed]
    if unknown:
        raise SystemExit("content texts under keys that are not fixed text keys: " + ", ".join(unknown))
    for (folder, file), items in FILES.items():
        path = os.path.join(DATA, folder, file)
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            json.dump(items if folder not in ("banks", "campaign") else items[0], f, indent=2, ensure_ascii=False)
            f.write("\n")
    lang = os.path.join(ROOT, "assets", "lang", "en_US.json")
    os.makedirs(os.path.dirname(lang), exist_ok=True)
    existing = {}
    if os.path.exists(lang):
        with open(lang, encoding="utf-8") as f:
            existing = json.load(f)
    for key, value in SHARED.items():
        existing.setdefault(key, value)
    existing.update(TEXTS)
    with open(lang, "w", encoding="utf-8", newline="\n") as f:
        json.dump(existing, f, indent=2, ensure_ascii=False)
