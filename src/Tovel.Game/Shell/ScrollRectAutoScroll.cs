using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>Scrolls a list so that the element holding the keyboard or gamepad focus stays in view.</summary>
public class ScrollRectAutoScroll : Behaviour
{
    public RectTransform? scrollRectTransform;
    public RectTransform? contentPanel;
    public RectTransform? selectedRectTransform;
    public GameObject? lastSelected;

    protected override void OnStart()
    {
        var scroll = GameObject.GetComponent<ScrollRect>();
        scrollRectTransform ??= Transform as RectTransform;
        contentPanel ??= scroll?.Content;
    }

    /// <summary>Whether the focused object is an item of this list.</summary>
    protected virtual bool IsItem(GameObject f) => ReferenceEquals(f.Transform.Parent, contentPanel);

    protected override void OnFrame()
    {
        var f = EventSystem.CurrentSelected;
        if (f is null || ReferenceEquals(f, lastSelected) || contentPanel is null || scrollRectTransform is null || !IsItem(f))
        {
            return;
        }
        selectedRectTransform = f.Transform as RectTransform;
        if (selectedRectTransform is not null)
        {
            var y = MathF.Abs(selectedRectTransform.AnchoredPosition.Y);
            var e = selectedRectTransform.Size.Y;
            var c = contentPanel.AnchoredPosition.Y;
            var target = Scroll(y, e, contentPanel.Size.Y, scrollRectTransform.Size.Y, c);
            if (target is { } t)
            {
                contentPanel.AnchoredPosition = contentPanel.AnchoredPosition with { Y = t };
            }
        }
        lastSelected = f;
    }

    /// <summary>The content's new anchored y, or null to leave it (y: the item's distance from the top, e: its height, C: content height, V: view height, c: content's anchored y).</summary>
    protected virtual float? Scroll(float y, float e, float C, float V, float c)
    {
        var a = y + (e / 2f);
        if (a > C - c)
        {
            return C - a;
        }
        if (C - V - c > y)
        {
            return C - V - a + e;
        }
        return null;
    }
}

/// <summary>The same for the inventory lists, whose slots sit inside grids inside the list.</summary>
public class AutoScrollInventories : ScrollRectAutoScroll
{
    protected override bool IsItem(GameObject f)
        => ReferenceEquals(f.Transform.Parent?.Parent?.Parent?.Parent, contentPanel);

    protected override float? Scroll(float y, float e, float C, float V, float c)
    {
        var a = y - (e / 2f);
        if (a > C - e + V)
        {
            return a + C - (C - e + V);
        }
        if (y < C + e)
        {
            return a + C - (C + e);
        }
        return null;
    }
}
