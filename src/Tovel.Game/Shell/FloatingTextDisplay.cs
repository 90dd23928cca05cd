using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// A small coloured text with an icon that rises from a place on the map and fades. It plays its
/// rise on its animator's open clip and hides itself when the clip has played, so the pool of the
/// notification manager can take it again.
/// </summary>
public class FloatingTextDisplay : Behaviour
{
    /// <summary>Its rectangle.</summary>
    public RectTransform? tr;

    /// <summary>The text.</summary>
    public BrixTextScript? text;

    /// <summary>The icon beside the text.</summary>
    public Image? icon;

    /// <summary>The rise and fade, played each time the text is shown.</summary>
    public UIAnimator? anim;

    [NotCopied] private bool _listening;

    /// <summary>Fills and shows the text at its current place: a key (or a finished text), its colour, an icon or none, the placeholder values or none.</summary>
    public void Show(string content, Color textColor, Sprite? sprite, string[]? variables)
    {
        if (text is not null)
        {
            text.SetKeyOrContent(content);
            if (variables is not null)
            {
                for (var i = 0; i < variables.Length; i++)
                {
                    text.SetName(i, variables[i]);
                }
            }
            text.Color = textColor;
        }
        if (icon is not null)
        {
            icon.Sprite = sprite;
            icon.Color = sprite is null ? new Color(0f, 0f, 0f, 0f) : new Color(1f, 1f, 1f, 1f);
        }
        Listen();
        anim?.SetBool(anim.ParameterHash, true);
        // Shown again from hidden, the animator starts its clip from the first key.
        GameObject.SetActive(false);
        GameObject.SetActive(true);
        if (anim is not { OpenClip: not null })
        {
            // Nothing plays, nothing would hide it: it must not stay on screen for ever.
            TimerManager.CallNextUpdate(Hide);
        }
    }

    protected override void OnAwake() => Listen();

    protected override void OnDestroy()
    {
        if (anim is not null && _listening)
        {
            anim.ClipEnded -= OnClipEnded;
        }
    }

    private void Listen()
    {
        if (!_listening && anim is not null)
        {
            anim.ClipEnded += OnClipEnded;
            _listening = true;
        }
    }

    private void OnClipEnded(UIAnimator animator, UIAnimatorClip clip)
    {
        if (clip == UIAnimatorClip.Open)
        {
            Hide();
        }
    }

    private void Hide()
    {
        if (IsAlive)
        {
            GameObject.SetActive(false);
        }
    }
}
