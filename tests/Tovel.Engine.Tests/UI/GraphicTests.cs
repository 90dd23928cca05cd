/*
 * Checks the vertices that UI graphics produce and the order in which canvases hand graphics out
 * for drawing. The tests build nodes with the UITestBase helpers, change properties and then read
 * Mesh directly; no frame is run, because reading Mesh brings a graphic that was marked as changed
 * up to date. A quad is four consecutive vertices, a layout that Area and the nested Quads graphic
 * both depend on. The last test goes through UISystem.CollectDrawItems instead, so that sorting
 * order, group alpha and mask clipping are seen together.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public class GraphicTests : UITestBase
{
    /// <summary>
    /// Sums the shoelace cross products of the quads' outlines. The sign is dropped only from the
    /// total, so the quads must share one winding or their areas would cancel. A quad with a
    /// repeated corner still counts correctly, as a triangle.
    /// </summary>
    private static float Area(UIMesh mesh)
    {
        var a = 0f;
        for (var q = 0; q < mesh.QuadCount; q++)
        {
            var v = mesh.Vertices.Skip(q * 4).Take(4).Select(x => x.Position).ToArray();
            for (var i = 0; i < 4; i++)
            {
                var p = v[i];
                // The modulo closes the outline by pairing corner 3 with corner 0.
                var n = v[(i + 1) % 4];
                a += p.X * n.Y - n.X * p.Y;
            }
        }
        return MathF.Abs(a) * 0.5f;
    }

    private static Image MakeImage(Vector2 size)
    {
        var canvas = MakeCanvas();
        return With<Image>(Node("I", canvas.Transform, Vector2.Zero, size));
    }

    // Radial fill cuts by angle, so the covered area equals the amount at eighths of a turn.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.375f)]
    [InlineData(FillMethod.Radial360, 0.875f)]
    public void Filled_images_cover_their_fill_amount_of_a_square(FillMethod method, float amount)
    {
        var image = MakeImage(new Vector2(100f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        // Precision 0 compares whole square units. For the radial 0.125 case the shape is one
        // triangle from the centre with legs of 50, so 0.5 * 50 * 50 = 1250, which is 10000 *
        // 0.125.
        Assert.Equal(10000f * amount, Area(image.Mesh), 0);
    }

    [Fact]
    public void Radial_fill_from_the_top_clockwise_starts_on_the_right_half()
    {
        var image = MakeImage(new Vector2(100f, 100f));
        image.Type = ImageType.Filled;
        image.FillOrigin = 2;
        image.FillAmount = 0.25f;
        // Positions are relative to the centre pivot with y up, so a clockwise quarter from the
        // top must stay where x and y are both at least zero. The 0.01 slack absorbs rounding at
        // the cut.
        Assert.All(image.Mesh.Vertices, v => Assert.True(v.Position.X >= -0.01f && v.Position.Y >= -0.01f));
    }

    [Fact]
    public void Sliced_sprite_keeps_its_borders_and_the_override_sprite_shows_instead()
    {
        var texture = UITexture.Solid("t", 64, 64, Color.White);
        var sprite = new Sprite("frame", texture, border: new Vector4(8f, 8f, 8f, 8f));
        var image = MakeImage(new Vector2(300f, 100f));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        Assert.Equal(9, image.Mesh.QuadCount);
        var xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // The 300-unit width spans -150 to 150 and the 8-unit borders keep their size, so the
        // inner cuts fall at -142 and 142. Distinct leaves four columns only if neighbouring quads
        // share exactly equal x values.
        Assert.Equal([-150f, -142f, 142f, 150f], xs);
        var other = new Sprite("other", texture);
        image.OverrideSprite = other;
        Assert.Same(other, image.ActiveSprite);
        Assert.Same(sprite, image.Sprite);
        image.OverrideSprite = null;
        Assert.Same(sprite, image.ActiveSprite);
    }

    [Fact]
    public void Raw_image_maps_its_uv_rect()
    {
        var canvas = MakeCanvas();
        var raw = With<RawImage>(Node("R", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f)));
        raw.UVRect = new Rect(0.25f, 0.5f, 2f, 0.5f);
        var uvs = raw.Mesh.Vertices.Select(v => v.UV).ToArray();
        // Corners run bottom-left, top-left, top-right, bottom-right. The right edge is 0.25 + 2 =
        // 2.25: coordinates above 1 are passed through, not clamped.
        Assert.Equal([new Vector2(0.25f, 0.5f), new Vector2(0.25f, 1f), new Vector2(2.25f, 1f), new Vector2(2.25f, 0.5f)], uvs);
    }

    /// <summary>
    /// Emits whatever quads the test supplies and counts finished rebuilds. QuadList is a plain
    /// property, so assigning it does not mark the graphic as changed.
    /// </summary>
    private sealed class Quads : Graphic
    {
        public List<UIVertex[]> QuadList { get; set; } = [];

        protected override void OnPopulateMesh(UIMesh mesh)
        {
            foreach (var q in QuadList)
            {
                mesh.AddQuad(q);
            }
        }

        protected override void OnUpdateComplete() => Rebuilt++;

        public int Rebuilt { get; private set; }
    }

    [Fact]
    public void Custom_quads_are_rebuilt_only_when_marked_and_keep_their_vertex_colours()
    {
        var canvas = MakeCanvas();
        var rt = Node("Q", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        var g = With<Quads>(rt);
        Assert.Equal(0, g.Mesh.QuadCount);
        var v = new UIVertex(Vector2.Zero, Color.Red, Vector2.Zero);
        g.QuadList = [[v, v with { Position = Vector2.UnitY, Color = Color.Green }, v with { Position = Vector2.One }, v with { Position = Vector2.UnitX }]];
        // The new list is not picked up yet: Mesh still returns the empty result built above.
        Assert.Equal(0, g.Mesh.QuadCount);
        // Resizing the rectangle is what marks the mesh, so the next read calls OnPopulateMesh and
        // finds the quad.
        rt.SizeDelta = new Vector2(20f, 10f);
        Assert.Equal(1, g.Mesh.QuadCount);
        Assert.Equal(Color.Green, g.Mesh.Vertices[1].Color);
        // The count is taken after the rebuild, so a second read that rebuilt again would raise
        // it.
        var rebuilt = g.Rebuilt;
        _ = g.Mesh;
        Assert.Equal(rebuilt, g.Rebuilt);
    }

    [Fact]
    public void Draw_list_follows_canvas_order_groups_and_masks()
    {
        var back = MakeCanvas("Back", 1);
        var front = MakeCanvas("Front", 0);
        var a = With<Image>(Node("A", back.Transform, Vector2.Zero, new Vector2(10f, 10f)));
        var view = Node("View", front.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var viewImage = With<Image>(view);
        var mask = With<Mask>(view);
        mask.ShowMaskGraphic = false;
        var group = With<CanvasGroup>(view);
        group.Alpha = 0.5f;
        var inner = With<Image>(Node("Inner", view, Vector2.Zero, new Vector2(500f, 10f)));
        var items = new List<UIDrawItem>();
        UISystem.CollectDrawItems(items);
        // Lower sorting orders come first, so Front (0) precedes Back (1) although it was made
        // later. The view's own image is missing because its mask hides the mask graphic.
        Assert.Equal([inner, a], items.Select(i => (Graphic)i.Graphic));
        Assert.Equal(0.5f, items[0].Alpha);
        // The clip is the mask's rectangle in screen space: 100 x 100 around the centre (960, 540)
        // starts at (910, 490). Inner is 500 wide but keeps its full size and carries the clip
        // instead.
        Assert.Equal(new Rect(910f, 490f, 100f, 100f), items[0].Clip);
        Assert.Null(items[1].Clip);
        _ = viewImage;
        front.SortingOrder = 2;
        // The same list is passed again, and item 0 can only be the new first graphic if the call
        // replaces the earlier contents.
        UISystem.CollectDrawItems(items);
        Assert.Same(a, items[0].Graphic);
    }
}
