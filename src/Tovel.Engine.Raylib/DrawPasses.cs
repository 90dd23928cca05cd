using Tovel.Engine.Rendering;

namespace Tovel.Engine.Raylib;

/// <summary>Drawing added to every camera's world pass, after its opaque meshes (particles, lines, trails, weather).</summary>
public interface IWorldDrawPass
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }

    /// <summary>Draws in the camera's 3D mode (the backend has set its view and projection).</summary>
    void DrawWorld(Camera camera);
}

/// <summary>Drawing in window pixels after every camera has drawn (the UI toolkit's canvases).</summary>
public interface IScreenDrawPass
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }

    void DrawScreen();
}

/// <summary>
/// The extra passes the renderer runs. Modules of the backend register theirs once; content
/// outside the platform adds a pass while it is loaded and removes it after.
/// </summary>
public static class DrawPasses
{
    private static readonly List<IWorldDrawPass> _world = [];
    private static readonly List<IScreenDrawPass> _screen = [];

    public static IReadOnlyList<IWorldDrawPass> World => _world;

    public static IReadOnlyList<IScreenDrawPass> Screen => _screen;

    public static void Add(IWorldDrawPass pass)
    {
        if (!_world.Contains(pass))
        {
            _world.Add(pass);
            _world.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
    }

    public static void Add(IScreenDrawPass pass)
    {
        if (!_screen.Contains(pass))
        {
            _screen.Add(pass);
            _screen.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
    }

    public static void Remove(IWorldDrawPass pass) => _world.Remove(pass);

    public static void Remove(IScreenDrawPass pass) => _screen.Remove(pass);

    public static void Clear()
    {
        _world.Clear();
        _screen.Clear();
    }
}
