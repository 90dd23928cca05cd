"""English texts of the work routine: the action texts of a gatherer's cycle."""
from content_base import shared


def work():
    # A gatherer going out to its cell, gathering there, and carrying its load home.
    for k, v in {"GAMEPLAY_ACTION_GOWORK": "Going to work", "GAMEPLAY_ACTION_GATHER": "Gathering",
                 "GAMEPLAY_ACTION_RETURNING": "Bringing the load home"}.items():
        shared(k, v)
