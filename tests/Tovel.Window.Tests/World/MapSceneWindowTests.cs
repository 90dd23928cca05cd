using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Window.Tests.World;

/// <summary>
/// The "map" scene in the real window: the same map is built here headless with the scene's own
/// camera, and the picture must show, at the projected centre of each cell, the colour that cell's
/// ground is lit to: its terrain where the caravan has seen, the fog everywhere else, and the
/// deep water of the border ring around the map. A mirrored or shifted picture puts the explored
/// patch and the terrains under the wrong cells.
/// </summary>
[Collection("Window")]
public sealed class MapSceneWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    public void Dispose()
    {
        GameState.Reset();
    }

    [Theory]
    [InlineData("0", "big", 5, false)]
    [InlineData("start", "small", 12, true)]
    [InlineData("4", "tiny", -77, false)]
    public void The_map_is_drawn_with_its_terrains_its_fog_and_its_border_ring(string haltType, string size, int seed, bool explorableAtOnce)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var shot = run.PathOf("map.png");
        // One frame per template load: the largest map is complete well before frame 320.
        var (code, output) = run.Run("--scene", "map", "--halt-type", haltType, "--size", size, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--fps", "1000", "--frames", "320", "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        var image = Png.Load(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        var (camera, map, border) = BuildHeadless(haltType, size, seed);
        var explored = map.cells!.Where(c => c.type != CellType.none && c.explored).ToList();
        var fogged = map.cells!.Where(c => c.type != CellType.none && !c.explored).ToList();
        Assert.NotEmpty(explored);
        // The start halt is all in view; elsewhere the caravan sees only around its start cell.
        Assert.True(explorableAtOnce ? fogged.Count == 0 : fogged.Count > explored.Count, $"{fogged.Count} cells under fog, {explored.Count} seen");

        var misses = new List<string>();
        int Check(IEnumerable<CellInfo> cells)
        {
            var hits = 0;
            foreach (var cell in cells)
            {
                var (at, colour) = GroundCentre(cell);
                var screen = camera.WorldToScreenPoint(at);
                if (screen.X < 8 || screen.Y < 8 || screen.X >= Width - 8 || screen.Y >= Height - 8)
                {
                    continue;
                }
                if (Near(image, screen, colour, out var seen))
                {
                    hits++;
                }
                else
                {
                    misses.Add($"{cell.type} {(cell.explored ? "explored" : "fog")} at {cell.x},{cell.y}: expected {colour}, saw {seen}");
                }
            }
            return hits;
        }

        // Fogged cells show nothing but the fog over the plain ground: every one of them must match.
        var fogHits = Check(fogged);
        Assert.True(fogHits == fogged.Count, $"{fogHits} of {fogged.Count} fogged cells in the fog's colour:\n" + string.Join("\n", misses.Take(12)));
        // Seen cells carry props that may hide a centre from this angle; the ground shows on nearly all.
        misses.Clear();
        var seenHits = Check(explored);
        Assert.True(seenHits >= explored.Count * 0.8, $"{seenHits} of {explored.Count} explored cells in their terrain's colour:\n" + string.Join("\n", misses.Take(12)));
        // The ring of deep water around the map, on every side that the window shows.
        misses.Clear();
        var onScreen = border.Where(b => camera.WorldToScreenPoint(b.Transform.Position) is { X: > 8 and < Width - 8, Y: > 8 and < Height - 8 }).ToList();
        Assert.True(onScreen.Count > 60, $"the ring shows around the map ({onScreen.Count} of its cells on screen)");
        var borderHits = Check(onScreen);
        Assert.True(borderHits == onScreen.Count, $"{borderHits} of {onScreen.Count} ring cells in deep water:\n" + string.Join("\n", misses.Take(12)));
        foreach (var side in new[] { new Vector2(20, Height / 2), new Vector2(Width - 20, Height / 2), new Vector2(Width / 2, 14), new Vector2(Width / 2, Height - 14) })
        {
            Assert.True(border.Any(b => Vector2.Distance(Png.OnScreen(camera, b.Transform.Position), side) < 60),
                $"a ring cell near the window's edge at {side}");
        }
    }

    /// <summary>The scene built here without a window, as the game builds it: its camera, its map and the ring's cells.</summary>
    private static (Camera Camera, MapData Map, List<CellInfo> Border) BuildHeadless(string haltType, string size, int seed)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = Width;
        Screen.Height = Height;
        SceneArguments.Set([new("halt-type", haltType), new("size", size)]);
        SceneArguments.Seed = seed;
        Task<MapData>? built = null;
        SceneManager.Register("map under test", _ => built = MapPreviewScene.Build(MapPreviewScene.ReadArguments()));
        SceneManager.LoadAsync("map under test");
        Assert.True(EngineLoop.RunUntil(() => built is { IsCompleted: true }, 2000, 0f), "the map was not built headless");
        var map = built!.GetAwaiter().GetResult();
        var border = SceneObjects.FindAll<CellInfo>().Where(c => c.type == CellType.none && !map.cells!.Contains(c)).ToList();
        return (Camera.Main!, map, border);
    }

    /// <summary>The world point at the centre of a cell's ground top and the colour it is lit to there.</summary>
    private static (Vector3 At, Color Colour) GroundCentre(CellInfo cell)
    {
        var renderer = cell.baseMesh!;
        var mesh = renderer.Mesh!;
        var best = -1;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            if (mesh.Normals[i].Y > 0.99f && (best < 0 || Flat(mesh.Vertices[i]).LengthSquared() < Flat(mesh.Vertices[best]).LengthSquared()
                || (Flat(mesh.Vertices[i]) == Flat(mesh.Vertices[best]) && mesh.Vertices[i].Y > mesh.Vertices[best].Y)))
            {
                best = i;
            }
        }
        var material = renderer.SharedMaterial!;
        var sun = SceneObjects.FindAll<Light>().Single();
        var light = V(RenderSettings.AmbientColor) + (V(sun.Color) * sun.Intensity * MathF.Max(0f, Vector3.Dot(Vector3.UnitY, -sun.Direction)));
        var lit = (V(mesh.Colors![best]) * V(material.BaseColor) * light) + V(material.EmissionColor);
        lit = Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
        return (renderer.Transform.TransformPoint(mesh.Vertices[best]), new Color(lit.X, lit.Y, lit.Z));
    }

    private static Vector3 V(Color c) => new(c.R, c.G, c.B);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Whether a pixel close to a screen point (measured from the bottom left) has the colour, within rounding.</summary>
    private static bool Near(Png image, Vector3 screen, Color colour, out (byte R, byte G, byte B) seen)
    {
        var (r, g, b, _) = colour.ToBytes();
        seen = default;
        for (var dy = -3; dy <= 3; dy++)
        {
            for (var dx = -3; dx <= 3; dx++)
            {
                var c = image[(int)screen.X + dx, Height - 1 - ((int)screen.Y + dy)];
                if (dx == 0 && dy == 0)
                {
                    seen = c;
                }
                if (Math.Abs(c.R - r) <= 8 && Math.Abs(c.G - g) <= 8 && Math.Abs(c.B - b) <= 8)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
