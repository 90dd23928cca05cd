using Tovel.Engine.UI;

namespace Tovel.Hud;

/// <summary>
/// One root-job icon of the jobs window: the job's picture on its coloured background inside a
/// border. The window colours the border (white, green for the job shown, cyan for a job the pupil
/// has reached) and raises the icon's first child for a reached job. While the icon holds the UI
/// selection its background turns red, and its own colour comes back when it loses it.
/// </summary>
public class JobIconView : Behaviour, ISelectHandler, IDeselectHandler
{
    /// <summary>The background while the icon holds the UI selection.</summary>
    public static readonly Color SelectedBg = new(1f, 0f, 0f, 1f);

    /// <summary>The job's picture.</summary>
    public Image? icon;

    /// <summary>The background, in the job's colour.</summary>
    public Image? bg;

    /// <summary>The border the window colours.</summary>
    public Image? border;

    /// <summary>The place of the icon's root job among the root jobs.</summary>
    public int index;

    [NotCopied] private Color _bgColor = Color.White;
    [NotCopied] private bool _bgKnown;
    [NotCopied] private Color _previousBorderColor = Color.White;

    /// <summary>The border's colour now; white without a border.</summary>
    public Color BorderColor => border?.Color ?? Color.White;

    /// <summary>The border colour <see cref="ResetBorderColor"/> puts back.</summary>
    public Color PreviousBorderColor => _previousBorderColor;

    /// <summary>The background colour the icon shows when it does not hold the selection.</summary>
    public Color BgColor => _bgColor;

    /// <summary>The job's picture and background colour, remembered as the colour to come back to.</summary>
    public void SetJob(Sprite? sprite, Color color)
    {
        if (icon is not null)
        {
            icon.Sprite = sprite;
        }
        _bgColor = color;
        _bgKnown = true;
        if (bg is not null)
        {
            bg.Color = color;
        }
    }

    /// <summary>Remembers the current border colour as the previous one, then sets the new one.</summary>
    public void SetBorderColor(Color color)
    {
        _previousBorderColor = BorderColor;
        if (border is not null)
        {
            border.Color = color;
        }
    }

    /// <summary>Puts the previous border colour back.</summary>
    public void ResetBorderColor()
    {
        if (border is not null)
        {
            border.Color = _previousBorderColor;
        }
    }

    /// <inheritdoc/>
    public void OnSelect(BaseEventData e)
    {
        if (bg is not null)
        {
            // An icon the window never coloured keeps the background it was built with.
            if (!_bgKnown)
            {
                _bgColor = bg.Color;
                _bgKnown = true;
            }
            bg.Color = SelectedBg;
        }
    }

    /// <inheritdoc/>
    public void OnDeselect(BaseEventData e)
    {
        if (bg is not null)
        {
            bg.Color = _bgColor;
        }
    }
}
