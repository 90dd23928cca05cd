namespace Tovel.Rules;

/// <summary>Fills <see cref="SHaltBank"/> when it wakes in the "Preload" scene, then removes itself.</summary>
public class HaltBank : Behaviour
{
    /// <summary>Type of the start halt of every free-play run.</summary>
    internal HaltTypeSO? start;

    /// <summary>One size per halt size.</summary>
    internal HaltSizeSO[] sizes = [];

    /// <summary>Road kinds; their index becomes their id.</summary>
    internal HaltPathSO[] paths = [];

    /// <summary>Halt types; their index becomes their id.</summary>
    internal HaltTypeSO[] types = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        Register();
        Destroy(this);
    }

    /// <summary>Registers the lists in order; a duplicate size raises and stops the filling there.</summary>
    internal void Register()
    {
        SHaltBank.startHaltData = start;
        for (var i = 0; i < types.Length; i++)
        {
            types[i].id = i;
            SHaltBank.typeById.Add(i, types[i]);
        }
        for (var i = 0; i < paths.Length; i++)
        {
            paths[i].id = i;
            SHaltBank.pathById.Add(i, paths[i]);
        }
        foreach (var size in sizes)
        {
            SHaltBank.sizeBySizeId.Add(size.type, size);
        }
    }
}
