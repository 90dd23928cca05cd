using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;

namespace Tovel.Showcase;

/// <summary>
/// The start field, opened by default until the game's own menu exists: a field of hex prisms in a
/// few colours under the orthographic camera, one light, and the cell under the pointer lit up, so
/// that what is drawn and what is picked can be compared by eye and by the window tests.
/// </summary>
/// <remarks>
/// Layout: cells are pointy-top prisms of circumradius 2 and height <see cref="CellHeight"/>.
/// Column <c>c</c> of row <c>r</c> is centred at x = (c - 12) * 3.464 - (r odd ? 1.732 : 0) and
/// z = (12 - r) * 3: cells 3.464 apart in a row, rows 3 apart, odd rows shifted towards -x, and
/// row 0 farthest from the camera (the largest z, the top of the screen). Column 0 is on the left.
/// </remarks>
public static class StartScene
{
    public const string SceneName = "Start";
    public const int Columns = 25;
    public const int Rows = 25;
    public const float CellHeight = 1f;

    /// <summary>Distance between two cells of a row (the hex's width across its flat sides).</summary>
    public static readonly float CellSpacing = MathF.Sqrt(3f) * MeshBuilder.HexRadius;

    public const float RowSpacing = 1.5f * MeshBuilder.HexRadius;

    public static readonly Vector3 CameraPosition = new(0f, 60f, -42f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 1f);
    public const float CameraSize = 35f;
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    public const float LightIntensity = 0.7f;
    public static readonly Color Ambient = new(0.35f, 0.35f, 0.38f);

    /// <summary>The emission added to the hovered cell.</summary>
    public static readonly Color HighlightEmission = new(0.45f, 0.4f, 0.15f);

    /// <summary>Ground colours; a cell's colour is <see cref="CellColor"/>.</summary>
    public static readonly Color[] Palette =
    [
        new(0.36f, 0.62f, 0.30f),
        new(0.82f, 0.74f, 0.48f),
        new(0.25f, 0.45f, 0.75f),
        new(0.55f, 0.52f, 0.50f),
        new(0.62f, 0.30f, 0.42f),
    ];

    /// <summary>Registers the scene under <see cref="SceneName"/> with a number of small static props.</summary>
    public static void Register(int props = 0) => SceneManager.Register(SceneName, scene => Build(props));

    public static Vector3 CellCenter(int column, int row)
        => new((column - (Columns - 1) / 2f) * CellSpacing - ((row & 1) == 1 ? CellSpacing / 2f : 0f), 0f, ((Rows - 1) / 2f - row) * RowSpacing);

    /// <summary>The world point in the middle of a cell's top face.</summary>
    public static Vector3 CellTop(int column, int row) => CellCenter(column, row) + new Vector3(0f, CellHeight, 0f);

    public static int PaletteIndex(int column, int row) => (column * 7 + row * 3 + column / 5) % Palette.Length;

    public static Color CellColor(int column, int row) => Palette[PaletteIndex(column, row)];

    /// <summary>The cell whose hexagon holds a point (its y ignored), if any.</summary>
    public static bool TryGetCell(Vector3 point, out int column, out int row)
    {
        column = row = -1;
        var approxRow = (int)MathF.Round((Rows - 1) / 2f - point.Z / RowSpacing);
        var best = float.MaxValue;
        for (var r = approxRow - 1; r <= approxRow + 1; r++)
        {
            if (r < 0 || r >= Rows)
            {
                continue;
            }
            var shift = (r & 1) == 1 ? CellSpacing / 2f : 0f;
            var approxCol = (int)MathF.Round((point.X + shift) / CellSpacing + (Columns - 1) / 2f);
            for (var c = approxCol - 1; c <= approxCol + 1; c++)
            {
                if (c < 0 || c >= Columns)
                {
                    continue;
                }
                var d = CellCenter(c, r) - point;
                var dist = d.X * d.X + d.Z * d.Z;
                if (dist < best)
                {
                    best = dist;
                    column = c;
                    row = r;
                }
            }
        }
        if (column < 0)
        {
            return false;
        }
        // The nearest centre of a hex lattice owns the point unless it lies beyond the field's edge.
        var local = point - CellCenter(column, row);
        var ax = MathF.Abs(local.X);
        var az = MathF.Abs(local.Z);
        var inside = ax <= CellSpacing / 2f + 1e-4f && az + ax / MathF.Sqrt(3f) <= MeshBuilder.HexRadius + 1e-4f;
        if (!inside)
        {
            column = row = -1;
        }
        return inside;
    }

    /// <summary>Places a camera object as the scene has it (tests use this to find cells on screen).</summary>
    public static Camera CreateCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = CameraPosition;
        go.Transform.LookAt(CameraTarget);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.NearClip = 1f;
        camera.FarClip = 300f;
        return camera;
    }

    /// <summary>Builds the scene's objects into the active scene.</summary>
    public static void Build(int props = 0)
    {
        CreateCamera();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(LightDirection, Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Intensity = LightIntensity;
        RenderSettings.AmbientColor = Ambient;

        var prism = MeshBuilder.HexPrism(MeshBuilder.HexRadius, CellHeight);
        var materials = Palette.Select((c, i) => new Material("Ground " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { BaseColor = c }).ToArray();
        var field = new GameObject("Field");
        var cells = new MeshRenderer[Columns, Rows];
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var cell = new GameObject(FormattableString.Invariant($"Cell {c},{r}"));
                cell.Transform.SetParent(field.Transform, false);
                cell.Transform.LocalPosition = CellCenter(c, r);
                var renderer = cell.AddComponent<MeshRenderer>();
                renderer.Mesh = prism;
                renderer.SharedMaterial = materials[PaletteIndex(c, r)];
                renderer.IsStatic = true;
                cells[c, r] = renderer;
            }
        }
        var hover = field.AddComponent<HoverHighlight>();
        hover.Cells = cells;

        if (props > 0)
        {
            AddProps(props);
        }
    }

    private static void AddProps(int count)
    {
        var rock = MeshBuilder.Rock(0.45f);
        var tree = MeshBuilder.Cone(0.45f, 1.3f, 5, new Color(0.18f, 0.45f, 0.22f));
        var material = new Material("Props");
        var root = new GameObject("Props");
        for (var i = 0; i < count; i++)
        {
            var cellIndex = i % (Columns * Rows);
            var c = cellIndex % Columns;
            var r = cellIndex / Columns;
            // A fixed hash spreads props over a cell without any random generator.
            var h = (uint)i * 2654435761u;
            var angle = (h & 0xFFFF) / 65536f * MathF.Tau;
            var radius = 0.4f + ((h >> 16) & 0xFF) / 255f * 0.9f;
            var go = new GameObject("Prop");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = CellTop(c, r) + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = (i & 1) == 0 ? tree : rock;
            renderer.SharedMaterial = material;
            renderer.IsStatic = true;
        }
    }
}
