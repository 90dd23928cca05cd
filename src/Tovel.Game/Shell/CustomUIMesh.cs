using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// An interface graphic drawn from quads its owner supplies (the dashed paths of the journey map),
/// textured with an optional sprite, tinted with the graphic colour and clipped by masks like any
/// other graphic.
/// </summary>
public class CustomUIMesh : Graphic
{
    /// <summary>The texture source; none draws the plain white texture.</summary>
    public Sprite? sprite;

    /// <summary>The geometry, four vertices a quad, kept as the caller's list.</summary>
    public List<UIVertex[]> quads = [];

    public override UITexture? MainTexture => sprite?.Texture ?? UITexture.White;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        mesh.Clear();
        foreach (var q in quads)
        {
            if (q.Length == 4)
            {
                mesh.AddQuad(q);
            }
        }
    }

    protected override void OnUpdateComplete()
    {
        base.OnUpdateComplete();
        Recolor();
    }

    /// <summary>Takes the quads; nothing is redrawn until the size changes or the owner marks the graphic dirty.</summary>
    public void SetQuads(List<UIVertex[]> newQuads)
    {
        quads = newQuads ?? [];
        Recolor();
    }

    /// <summary>Size and rotation about the view axis, in degrees.</summary>
    public void SetTransform(float width, float height, float angle)
    {
        RectTransform.SetSize(width, height);
        RectTransform.RotationZ = angle;
    }

    public void SetColor(Color c)
    {
        Color = c;
        Recolor();
    }

    private void Recolor()
    {
        var c = To8Bit(Color);
        foreach (var q in quads)
        {
            for (var i = 0; i < q.Length; i++)
            {
                q[i] = q[i] with { Color = c };
            }
        }
    }

    /// <summary>The colour as 8-bit channels hold it: clamped, scaled by 255, rounded half to even.</summary>
    public static Color To8Bit(Color c)
    {
        static float Channel(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;
        return new Color(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));
    }
}
