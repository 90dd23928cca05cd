using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with a material. <see cref="SharedMaterial"/> is the
/// asset shared with other renderers; reading <see cref="Material"/> gives this renderer its own
/// copy (made once), so a highlight on one cell does not light up every cell.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _instance;
    private Material?[] _sharedMaterials = [null];

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
            {
                _sharedMaterials = new Material?[1];
            }
            _sharedMaterials[0] = value;
            _instance = null;
        }
    }

    /// <summary>Materials by slot; slot 0 is <see cref="SharedMaterial"/>. Setting the array swaps materials.</summary>
    public Material?[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value ?? [];
            _instance = null;
        }
    }

    /// <summary>This renderer's own copy of the shared material, made on first read.</summary>
    public Material Material
    {
        get
        {
            if (_instance is null)
            {
                _instance = (SharedMaterial ?? new Material()).Clone();
                if (_sharedMaterials.Length == 0)
                {
                    _sharedMaterials = new Material?[1];
                }
                _sharedMaterials[0] = _instance;
            }
            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Whether the renderer holds a copy of its own.</summary>
    public bool HasOwnMaterial => _instance is not null;

    /// <summary>The material the backend draws with.</summary>
    public Material? DrawMaterial => _instance ?? SharedMaterial;

    /// <summary>Set by baking: the renderer's geometry is part of a baked mesh and is not drawn alone.</summary>
    public bool IsStatic { get; set; }

    protected override void OnInstantiated()
    {
        _sharedMaterials = (Material?[])_sharedMaterials.Clone();
        if (_instance is not null)
        {
            _instance = _instance.Clone();
            _sharedMaterials[0] = _instance;
        }
    }
}
