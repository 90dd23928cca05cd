using Tovel.Effects;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// A window that opens and closes through the modal stack with the claims it declares: it shows
/// itself, takes what it claims, gives the focus to its first button and plays its opening sound;
/// Escape on any of its buttons closes it. Closing a window that is not open does nothing, sound
/// included.
/// </summary>
public class ModalWindow : Behaviour, ICancelHandler
{
    public ModalClaim claims = ModalClaim.popup;
    public Selectable? firstButton;
    public UISound? openSound;
    public UISound? closeSound;

    /// <summary>Raised after the window closed.</summary>
    public Action onClose = static () => { };

    public bool IsOpen => ModalStack.IsOpen(this);

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        GameObject.SetActive(true);
        ModalStack.Open(this, claims, firstButton is { } b ? b.GameObject : null);
        if (openSound is { } s)
        {
            UI_SoundPlayer.PlaySound(s);
        }
    }

    public void Close()
    {
        if (!ModalStack.Close(this))
        {
            return;
        }
        GameObject.SetActive(false);
        if (closeSound is { } s)
        {
            UI_SoundPlayer.PlaySound(s);
        }
        onClose();
    }

    public void OnCancel(BaseEventData e) => Close();

    protected override void OnDestroy() => ModalStack.Close(this);
}
