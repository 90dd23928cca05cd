using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// A bright frame just outside its element while the focus is on it, so the focused entry of a
/// row (a wheel slot, a pop-up's button) stands out from its neighbours. The frame's four bars
/// are switched by their images, not their objects, so a button showing all its graphics again
/// never shows the frame without the focus.
/// </summary>
public sealed class FocusRing : Behaviour, ISelectHandler, IDeselectHandler
{
    /// <summary>The bars of the frame drawn around the element.</summary>
    public Image[] ring = [];

    public void OnSelect(BaseEventData e) => Show(true);

    public void OnDeselect(BaseEventData e) => Show(false);

    protected override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        foreach (var bar in ring)
        {
            bar.Enabled = on;
        }
    }
}
