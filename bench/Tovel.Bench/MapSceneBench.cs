using System.Diagnostics;
using System.Globalization;
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Scenes.Templates;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>map-scene [halt types...]</c>: frames per second of the map scene in the window, at the
/// largest halt size with every cell explored, drawn with the game's templates (the worst case
/// of a map: every prop shown). Each halt type's map is built first (the frames and the wall time
/// until its last cell is drawn are printed: target 3 frames and 100 ms), then its frames are timed
/// with the map camera turning (Q held) and zoomed in halfway, so the view changes every frame.
/// Target: 60 frames per second.
/// </summary>
public static class MapSceneBench
{
    private static int Warmup => Program.Frames(30);
    private static int Measured => Program.Frames(240);

    public static int Run(string[] args)
    {
        if (!Program.HasDisplay("map-scene"))
        {
            return 1;
        }
        MapPreviewScene.EnsureData();
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(s => s.size.X * s.size.Y);
        var types = args.Length > 0
            ? [.. args.Select(a => int.Parse(a, NumberStyles.None, CultureInfo.InvariantCulture))]
            : SHaltBank.typeById.Keys.Order().ToList();
        if (largest is null || types.Count == 0)
        {
            Console.Error.WriteLine("map-scene: no halt type or size in the data");
            return 1;
        }

        Screen.TargetFrameRate = 0;
        Screen.VSync = false;
        using var window = new GameWindow { ReadInput = false };
        window.Open("Tovel bench", 1280, 720);
        MapPreviewScene.Register();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"map-scene: {largest.size.X}x{largest.size.Y} map ({largest.type}) fully explored in its ring, 1280x720, game templates"));
        var all = new List<double>();
        foreach (var type in types)
        {
            SceneArguments.Set([new("halt-type", type.ToString(CultureInfo.InvariantCulture)), new("size", largest.type.ToString()), new("explored", "1")]);
            SceneArguments.Seed = 1;
            var (built, builtMs) = TimeToComplete(window);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  halt type {type}: map complete after {built} frames, {Program.F(builtMs)} ms from the scene's start to the last cell drawn (target 3 frames, 100 ms)"));
            var frames = new List<double>();
            var sw = new Stopwatch();
            var controls = SceneObjects.FindAll<CameraControlsScript>().Single();
            controls.OrthographicSize = (controls.MinOrthoSize + controls.MaxOrthoSize) / 2f;
            InputState.Queue(InputEvent.Down(Key.Q));
            for (var i = 0; i < Warmup + Measured; i++)
            {
                sw.Restart();
                window.RunFrame();
                if (i >= Warmup)
                {
                    frames.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            InputState.Queue(InputEvent.Up(Key.Q));
            window.RunFrame();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  halt type {type}: the camera turned {Program.F(controls.Rotation)} degrees while timed"));
            var counts = window.Renderer.LastCounts;
            var vertices = SceneObjects.FindAll<MeshRenderer>().Where(r => r.GameObject.ActiveInHierarchy && r.Enabled && r.Mesh is not null).Sum(r => (long)r.Mesh!.Indices.Length);
            var median = Program.Median(frames);
            all.AddRange(frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  halt type {type}: median {Program.F(median)} ms/frame = {Program.F(1000.0 / median)} fps ({counts.Static} baked renderers in {counts.Batches} meshes, {counts.Dynamic} drawn alone, {vertices} triangle corners)"));
        }
        var overall = Program.Median(all);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  all: median {Program.F(overall)} ms/frame = {Program.F(1000.0 / overall)} fps (target 60 fps)"));
        EngineLoop.Reset();
        AssetCatalogue.Reset();
        TemplateCatalogue.Reset();
        return 0;
    }

    /// <summary>
    /// Opens the map scene and runs frames until every cell is in the scene and explored (the
    /// bench opens it fully explored, and exploring comes last): the frames and the wall time
    /// from the request to the end of the frame that drew the last cell.
    /// </summary>
    private static (int Frames, double Milliseconds) TimeToComplete(GameWindow window)
    {
        // The border ring fills the square of slots the map leaves free, so every map has this many cells.
        const int whole = MapManager.viewSize * MapManager.viewSize;
        var sw = Stopwatch.StartNew();
        SceneManager.LoadAsync(MapPreviewScene.Name);
        for (var frame = 1; frame <= whole + 60; frame++)
        {
            window.RunFrame();
            var elapsed = sw.Elapsed.TotalMilliseconds;
            var cells = SceneObjects.FindAll<CellInfo>().ToList();
            if (cells.Count >= whole && cells.All(c => c.type == CellType.none || c.explored))
            {
                return (frame, elapsed);
            }
        }
        return (-1, sw.Elapsed.TotalMilliseconds);
    }
}
