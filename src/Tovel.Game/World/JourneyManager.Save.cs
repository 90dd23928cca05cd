using Tovel.Rules.Saves;

namespace Tovel.World;

public static partial class JourneyManager
{
    // The goal of a journey just loaded, set on the next frame; the journey it belongs to tells a
    // later run's journey apart.
    private static (JourneyData Journey, int Goal)? _loadedGoal;

    /// <summary>Writes the journey's part of the save: the grid column by column, the goal and the cost state.</summary>
    public static void Serialize(GameSaveData save, JourneyData journey)
    {
        save.indicesX = journey.indices.X;
        save.indicesY = journey.indices.Y;
        save.haltLenght = journey.halts.Length;
        save.firstHaltLenght = journey.halts[0].Length;
        save.halts.Clear();
        foreach (var column in journey.halts)
        {
            foreach (var halt in column)
            {
                var entry = new HaltSaveData();
                if (halt is not null)
                {
                    var count = halt.connections.Count;
                    entry.isActive = true;
                    entry.connectionsId = new int[count];
                    entry.connectionsPosX = new int[count];
                    entry.connectionsPosY = new int[count];
                    for (var k = 0; k < count; k++)
                    {
                        var c = halt.connections[k];
                        entry.connectionsId[k] = c.path.id;
                        entry.connectionsPosX[k] = c.destxy.X;
                        entry.connectionsPosY[k] = c.destxy.Y;
                    }
                    entry.x = halt.xy.X;
                    entry.y = halt.xy.Y;
                    entry.id = halt.type.id;
                    entry.type = (int)halt.size.type;
                }
                save.halts.Add(entry);
            }
        }
        save.currentGoal = _loadedGoal is { } pending && pending.Journey == journey && currentGoal == -1 ? pending.Goal : currentGoal;
        save.nextCostMult = nextCostMult;
        save.nextCostMod = nextCostMod;
        save.permanentCostMult = permanentCostMult;
        save.permanentCostMod = permanentCostMod;
        save.globalJourneyMods = globalJourneyMods;
    }

    /// <summary>
    /// Rebuilds the journey from the save into <paramref name="journey"/>; the saved goal is set
    /// again on the next frame, once the journey window can show it.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A halt type, size or road kind the registry does not know.</exception>
    /// <exception cref="InvalidDataException">The saved grid has no halt at the caravan's slot.</exception>
    public static void Deserialize(GameSaveData save, ref JourneyData journey)
    {
        var loaded = new JourneyData { indices = new Vector2Int(save.indicesX, save.indicesY) };
        loaded.halts = new HaltData?[save.haltLenght][];
        for (var i = 0; i < save.haltLenght; i++)
        {
            loaded.halts[i] = new HaltData?[save.firstHaltLenght];
        }
        for (var i = 0; i < save.haltLenght; i++)
        {
            for (var j = 0; j < save.firstHaltLenght; j++)
            {
                var slot = (i * save.firstHaltLenght) + j;
                if (slot >= save.halts.Count || save.halts[slot] is not { isActive: true } entry)
                {
                    continue;
                }
                var halt = new HaltData
                {
                    xy = new Vector2Int(entry.x, entry.y),
                    type = SHaltBank.typeById[entry.id],
                    size = SHaltBank.sizeBySizeId[(HaltSize)entry.type],
                    connections = [],
                };
                var count = entry.connectionsId?.Length ?? 0;
                for (var k = 0; k < count; k++)
                {
                    halt.connections.Add(new Connection
                    {
                        origin = halt,
                        path = SHaltBank.pathById[entry.connectionsId![k]],
                        destxy = new Vector2Int(entry.connectionsPosX![k], entry.connectionsPosY![k]),
                    });
                }
                loaded.halts[i][j] = halt;
            }
        }
        // Destinations are linked once every halt exists; a position outside the grid is the end.
        foreach (var column in loaded.halts)
        {
            foreach (var halt in column)
            {
                if (halt is null)
                {
                    continue;
                }
                foreach (var c in halt.connections)
                {
                    if (c.destxy.X >= 0 && c.destxy.Y >= 0 && c.destxy.X < save.haltLenght && c.destxy.Y < save.firstHaltLenght)
                    {
                        c.destination = loaded.halts[c.destxy.X][c.destxy.Y];
                    }
                }
            }
        }

        var current = InGrid(loaded, loaded.indices) ? loaded.CurrentHalt : null;
        if (current is null)
        {
            throw new InvalidDataException("The saved journey has no halt at the caravan's slot.");
        }
        loaded.currentPos = current.xy;
        journey = loaded;
        currentGoalData = null;
        currentGoal = -1;
        var savedGoal = save.currentGoal;
        // A saved goal that names no road of the current halt is dropped rather than failing a frame later.
        if (savedGoal < current.connections.Count)
        {
            // Until it is set, a save of this journey writes the goal it is waiting for.
            _loadedGoal = (loaded, savedGoal);
            TimerManager.CallNextUpdate(() =>
            {
                _loadedGoal = null;
                SetGoal(current, savedGoal);
            });
        }

        nextCostMult = save.nextCostMult;
        nextCostMod = save.nextCostMod;
        permanentCostMult = save.permanentCostMult;
        permanentCostMod = save.permanentCostMod;
        globalJourneyMods = save.globalJourneyMods;

        multByX.Clear();
        multByX[-1] = 1f;
        var mult = 2f;
        for (var c = 0; c < Math.Min(rows, loaded.halts.Length); c++)
        {
            var held = false;
            for (var l = 0; l < Math.Min(lines, loaded.halts[c].Length); l++)
            {
                held |= model[c][l] && loaded.halts[c][l] is not null;
            }
            if (held)
            {
                multByX[c] = mult;
                mult += 1f;
            }
        }
    }
}
