/*
 * Tests the shell's two ways of shaping UI geometry: a mesh built from a list of quads, and a
 * label whose characters are bent onto an arc. The mesh tests set quads and a transform, then read
 * the mesh, which is built from the list and kept until it is marked dirty. The last test runs a
 * frame and collects the draw items to see the clip that a mask gives the mesh.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

[Collection("Static")]
public sealed class CustomMeshTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture is ready when the canvas
    /// is made.
    /// </summary>
    private readonly ShellFixture _fixture = new();
    private readonly CustomUIMesh _mesh;

    public CustomMeshTests()
    {
        var canvas = ShellWidgets.Canvas("Canvas");
        _mesh = ShellWidgets.Child(canvas.Transform, "Path").GameObject.AddComponent<CustomUIMesh>();
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Builds a quad 10 wide and 4 high from its lower left corner, going up, across and down; x =
    /// 20 spans 20 to 30.
    /// </summary>
    private static UIVertex[] Quad(float x, Color tint) =>
    [
        new(new Vector2(x, 0f), tint, Vector2.Zero), new(new Vector2(x, 4f), tint, Vector2.UnitY),
        new(new Vector2(x + 10f, 4f), tint, Vector2.One), new(new Vector2(x + 10f, 0f), tint, Vector2.UnitX),
    ];

    [Fact]
    public void An_empty_list_draws_nothing_and_quads_come_in_list_order_in_the_graphic_colour()
    {
        Assert.Equal(0, _mesh.Mesh.QuadCount);
        _mesh.Color = new Color(0.5f, 0.25f, 1f);
        // Red and green are there to be overridden: the vertices must come out in the graphic's
        // colour.
        _mesh.SetQuads([Quad(0f, Color.Red), Quad(20f, Color.Green)]);
        _mesh.SetTransform(100f, 10f, 30f);
        var mesh = _mesh.Mesh;
        Assert.Equal(2, mesh.QuadCount);
        // Each quad has four vertices, so index 4 is the first corner of the second quad, still at
        // its given x of 20 although the transform is 100 wide.
        Assert.Equal(20f, mesh.Vertices[4].Position.X);
        var expected = CustomUIMesh.To8Bit(new Color(0.5f, 0.25f, 1f));
        Assert.All(mesh.Vertices, v => Assert.Equal(expected, v.Color));
        // 0.5 x 255 = 127.5 rounds to the even 128.
        Assert.Equal(128f / 255f, expected.R);
        Assert.Equal(30f, _mesh.RectTransform.RotationZ, 3);
        Assert.Same(UITexture.White, _mesh.MainTexture);
    }

    [Fact]
    public void A_new_colour_takes_every_vertex_at_once_and_replaced_quads_wait_for_a_rebuild()
    {
        _mesh.SetQuads([Quad(0f, Color.Red)]);
        _mesh.SetTransform(50f, 10f, 0f);
        // Reading the property builds the mesh, so the later steps change one that already exists.
        _ = _mesh.Mesh;
        _mesh.SetColor(Color.Blue);
        Assert.All(_mesh.Mesh.Vertices, v => Assert.Equal(Color.Blue, v.Color));

        var version = _mesh.MeshVersion;
        _mesh.SetQuads([Quad(0f, Color.Red), Quad(20f, Color.Red)]);
        // The list now has two quads, but the built mesh keeps its one and its version until
        // SetVerticesDirty is called.
        Assert.Equal(1, _mesh.Mesh.QuadCount);
        Assert.Equal(version, _mesh.MeshVersion);
        _mesh.SetVerticesDirty();
        Assert.Equal(2, _mesh.Mesh.QuadCount);
    }

    [Fact]
    public void A_curved_label_sets_each_character_on_its_arc_turned_with_it()
    {
        var canvas = ShellWidgets.Canvas("Canvas2");
        var label = ShellWidgets.Label(ShellWidgets.TopLeft(canvas.Transform, "Holder", Vector2.Zero, new Vector2(600f, 60f)), "A curved title", 30);
        var curve = label.GameObject.AddComponent<CurvedText>();
        curve.radius = 200f;
        // Adding the component makes it the label's modifier, and disabling it below takes it off
        // again.
        Assert.Same(curve, label.GlyphModifier);
        var layout = label.Layout;
        // One buffer serves all characters; allocating it inside the loop would use more stack on
        // each pass.
        Span<Vector2> q = stackalloc Vector2[4];
        var baseline = layout.Characters[0].Cursor.Y;
        for (var i = 0; i < layout.Characters.Count; i++)
        {
            label.GetCharacterQuad(i, q);
            var bottomMiddle = (q[0] + q[1]) * 0.5f;
            // The middle of the cell's bottom lies on the circle centred 200 under the origin's
            // baseline, short of it by the descent: each cell stands upright on the arc.
            var centre = new Vector2(0f, baseline - 200f);
            // Descent is a fraction of the font size, so the product is the distance from baseline
            // to cell bottom.
            Assert.Equal(200f - (layout.Font.Descent * layout.FontSize), Vector2.Distance(bottomMiddle, centre), 2);
        }
        curve.Enabled = false;
        Assert.Null(label.GlyphModifier);
    }

    [Fact]
    public void A_quad_mesh_under_a_mask_is_drawn_clipped_to_it()
    {
        var canvas = ShellWidgets.Canvas("Masked");
        var window = ShellWidgets.TopLeft(canvas.Transform, "Window", new Vector2(100f, -100f), new Vector2(200f, 100f));
        window.GameObject.AddComponent<Image>();
        window.GameObject.AddComponent<Mask>();
        var path = ShellWidgets.Child(window, "Path").GameObject.AddComponent<CustomUIMesh>();
        path.SetQuads([Quad(0f, Color.White)]);
        // The transform is 400 wide against a window of 200, so the path's own rectangle could not
        // pass for the expected clip.
        path.SetTransform(400f, 10f, 0f);
        ShellFixture.Frame();
        var items = new List<UIDrawItem>();
        UISystem.CollectDrawItems(items);
        var item = items.Single(i => ReferenceEquals(i.Graphic, path));
        Assert.Equal(window.WorldRect, item.Clip);
    }
}
