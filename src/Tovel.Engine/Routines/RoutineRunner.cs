namespace Tovel.Engine.Routines;

/// <summary>Steps every live routine once per frame, in the order they were started.</summary>
public static class RoutineRunner
{
    private static readonly List<Routine> _routines = [];
    private static readonly List<Routine> _added = [];

    public static int Count => _routines.Count + _added.Count;

    internal static void Add(Routine routine) => _added.Add(routine);

    /// <summary>Steps each routine once; a routine started before or during this pass takes its first step in it.</summary>
    internal static void Step()
    {
        // Routines started during this pass take their first step now too.
        for (var i = 0; i < _routines.Count; i++)
        {
            _routines[i].Step();
        }
        while (_added.Count > 0)
        {
            var batch = _added.ToArray();
            _added.Clear();
            foreach (var r in batch)
            {
                _routines.Add(r);
                r.Step();
            }
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    internal static void Clear()
    {
        _routines.Clear();
        _added.Clear();
    }
}
