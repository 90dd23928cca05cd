using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Animation parameters by name hash: int, bool, float and trigger, readable back. States and
/// procedural clips build on these; an animator on an inactive object keeps its values and does nothing.
/// </summary>
public class Animator : Behaviour
{
    private readonly Dictionary<int, int> _ints = [];
    private readonly Dictionary<int, bool> _bools = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly HashSet<int> _triggers = [];

    /// <summary>A stable identifier for a parameter name.</summary>
    public static int StringToHash(string name) => StableHash.Of(name);

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public void SetInteger(int id, int value) => _ints[id] = value;
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int id) => _ints.TryGetValue(id, out var v) ? v : 0;
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetBool(int id, bool value) => _bools[id] = value;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetTrigger(int id) => _triggers.Add(id);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => _triggers.Remove(id);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    /// <summary>Consumes a set trigger (a transition that fires on it calls this).</summary>
    public bool ConsumeTrigger(int id) => _triggers.Remove(id);
}
