"""Writes the shipped designer data (assets/data) and its English texts (assets/lang/en_US.json).

Run from anywhere: python3 tools/data/generate.py. The output is deterministic; the JSON is
committed, so the game never needs this script to run.
"""
import json, os, re, shutil
from content_base import *
import gen_world, gen_jobs, gen_effects, gen_hud, gen_menu
import gen_bwork
import gen_work
import gen_inv
import gen_unitwin
import gen_buildmenu
import gen_orders
import gen_pack
import gen_notif
import gen_campaign
import gen_sounds

# Written by other tools (tools/icons): kept when this script starts the folder afresh.
OTHER_TOOLS = [os.path.join("banks", "icons.json")]

def main():
    kept = {}
    for name in OTHER_TOOLS:
        path = os.path.join(DATA, name)
        if os.path.isfile(path):
            with open(path, "rb") as f:
                kept[name] = f.read()
    for folder in os.listdir(DATA) if os.path.isdir(DATA) else []:
        shutil.rmtree(os.path.join(DATA, folder))
    gen_world.world()
    gen_inv.inventory()
    caravan, guilds, bonuses, restrictions = gen_jobs.jobs()
    traits = gen_jobs.traits()
    icons = json.loads(re.sub(r"^//.*\n", "", kept[OTHER_TOOLS[0]].decode("utf-8"), flags=re.M))
    base_look, job_looks, worker_looks = gen_jobs.looks(icons)
    add("banks", "jobs.json", {"caravanBaseBonus": caravan, "baseJobMaterial": base_look, "guilds": guilds,
                               "jobBonus": bonuses + gen_jobs.EFFECTS, "traits": traits,
                               "jobCustomization": job_looks, "workerMaterials": worker_looks, "jobRestrictions": restrictions})
    add("banks", "gameEffects.json", {"instant": gen_effects.instants(), "permanent": gen_effects.permanents(),
                                      "aleas": gen_effects.aleas()})
    add("banks", "encounterEffects.json", {"effects": gen_effects.encounters()})
    add("banks", "knowledge.json", {"knowledges": gen_effects.knowledge()})
    gen_hud.hud()
    gen_menu.menu()
    gen_bwork.bwork()
    gen_work.work()
    gen_unitwin.unitwin()
    gen_buildmenu.buildmenu()
    gen_orders.orders()
    gen_pack.pack()
    gen_notif.notif()
    gen_campaign.campaign()
    gen_sounds.sounds()
    write_all()
    for name, content in kept.items():
        with open(os.path.join(DATA, name), "wb") as f:
            f.write(content)

main()
