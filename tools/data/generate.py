"""Writes the shipped designer data (assets/data) and its English texts (assets/lang/en_US.json).

Run from anywhere: python3 tools/data/generate.py. The output is deterministic; the JSON is
committed, so the game never needs this script to run.
"""
import shutil, os
from content_base import *
import gen_world, gen_jobs, gen_effects

def main():
    for folder in os.listdir(DATA) if os.path.isdir(DATA) else []:
        shutil.rmtree(os.path.join(DATA, folder))
    gen_world.world()
    caravan, guilds, bonuses, restrictions = gen_jobs.jobs()
    traits = gen_jobs.traits()
    add("banks", "jobs.json", {"caravanBaseBonus": caravan, "guilds": guilds, "jobBonus": bonuses, "traits": traits,
                               "jobRestrictions": restrictions})
    add("banks", "gameEffects.json", {"instant": gen_effects.instants(), "permanent": gen_effects.permanents(),
                                      "aleas": gen_effects.aleas()})
    add("banks", "encounterEffects.json", {"effects": gen_effects.encounters()})
    add("banks", "knowledge.json", {"knowledges": gen_effects.knowledge()})
    write_all()

main()
