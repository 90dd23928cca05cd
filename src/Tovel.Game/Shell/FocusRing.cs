using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// A bright frame around its element while the keys or the gamepad hold the focus on it, so the
/// focused entry of a row (a wheel slot, a pop-up's button) stands out from its neighbours. The
/// frame's image is switched, not its object, so a button showing all its graphics again never
/// shows the frame without the focus.
/// </summary>
public sealed class FocusRing : Behaviour, ISelectHandler, IDeselectHandler
{
    /// <summary>The frame drawn around the element.</summary>
    public Image? ring;

    public void OnSelect(BaseEventData e) => Show(true);

    public void OnDeselect(BaseEventData e) => Show(false);

    protected override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        if (ring is not null)
        {
            ring.Enabled = on;
        }
    }
}
