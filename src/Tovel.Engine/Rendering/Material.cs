using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// How a surface is shaded: a base colour (multiplied with vertex colours), an emission colour
/// added after lighting, and named values for the game's effects. A material is a shared asset:
/// renderers that need their own values take a copy (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class Material : ISharedAsset
{
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, Color> _colors = [];
    private string _shader = "Standard";
    private bool _transparent;
    private bool _lit = true;
    private Color _emissionColor = Color.Black;
    private Color _baseColor = Color.White;

    public Material(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Color BaseColor
    {
        get => _baseColor;
        set
        {
            _baseColor = value;
            Version++;
        }
    }

    public Color EmissionColor
    {
        get => _emissionColor;
        set
        {
            _emissionColor = value;
            Version++;
        }
    }

    /// <summary>Lit by the scene's light, or drawn in its flat colour.</summary>
    public bool Lit
    {
        get => _lit;
        set
        {
            _lit = value;
            Version++;
        }
    }

    /// <summary>Alpha-blended when true (drawn after opaque geometry).</summary>
    public bool Transparent
    {
        get => _transparent;
        set
        {
            _transparent = value;
            Version++;
        }
    }

    /// <summary>Name of the shading model the backend uses ("Standard", "Unlit", "Additive", ...).</summary>
    public string Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            Version++;
        }
    }

    /// <summary>Increases with every change, for backends that cache uniforms.</summary>
    public int Version { get; private set; }

    public static int PropertyToId(string name) => ShaderIds.PropertyToId(name);

    public void SetFloat(int id, float value)
    {
        _floats[id] = value;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(PropertyToId(name));

    public bool HasFloat(int id) => _floats.ContainsKey(id);

    public void SetColor(int id, Color value)
    {
        _colors[id] = value;
        if (id == ShaderIds.BaseColor)
        {
            BaseColor = value;
        }
        else if (id == ShaderIds.EmissionColor)
        {
            EmissionColor = value;
        }
        Version++;
    }

    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);

    public Color GetColor(int id)
    {
        if (id == ShaderIds.BaseColor)
        {
            return BaseColor;
        }
        if (id == ShaderIds.EmissionColor)
        {
            return EmissionColor;
        }
        return _colors.TryGetValue(id, out var v) ? v : Color.Black;
    }

    public Color GetColor(string name) => GetColor(PropertyToId(name));

    /// <summary>A copy with every value; changing it leaves this one as it was.</summary>
    public Material Clone()
    {
        var m = new Material(Name + " (Instance)")
        {
            BaseColor = BaseColor,
            EmissionColor = EmissionColor,
            Lit = Lit,
            Transparent = Transparent,
            Shader = Shader,
        };
        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }
        foreach (var (k, v) in _colors)
        {
            m._colors[k] = v;
        }
        return m;
    }
}

/// <summary>Name-to-identifier hashing for material properties and global shader values.</summary>
public static class ShaderIds
{
    private static readonly Dictionary<int, float> _globals = [];

    public static readonly int BaseColor = PropertyToId("_BaseColor");
    public static readonly int EmissionColor = PropertyToId("_EmissionColor");

    /// <summary>A stable identifier for a property name (the same in every run).</summary>
    public static int PropertyToId(string name) => StableHash.Of(name);

    /// <summary>Sets a value every material can read (for instance a wind strength).</summary>
    public static void SetGlobalFloat(int id, float value) => _globals[id] = value;

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToId(name), value);

    public static float GetGlobalFloat(int id) => _globals.TryGetValue(id, out var v) ? v : 0f;

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToId(name));

    public static void Reset() => _globals.Clear();
}
