using System.Globalization;
using Tovel.Buildings;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Hud;

/// <summary>
/// One counter of the resource bar: the icon of its resource and the stock, abbreviated from ten
/// thousand on ("12K"), refreshed on every change of the stock in the frame it happens. While it
/// holds the keyboard or gamepad focus its number is written black.
/// </summary>
public class ResourceDisplay : Behaviour, ISelectHandler, IDeselectHandler
{
    /// <summary>The value text's colour while the counter holds the focus.</summary>
    public static readonly Color FocusedInk = new(0f, 0f, 0f, 1f);

    /// <summary>The value text's colour otherwise.</summary>
    public static readonly Color Ink = Color.White;

    /// <summary>The resource counted; fruits when the scene sets none.</summary>
    public ResourceType type = ResourceType.fruits;

    /// <summary>Icon, value text and tooltip.</summary>
    public TextIconScript? textIcon;

    /// <summary>An optional button over the counter.</summary>
    public DynamicButtonScript? button;

    private int _previousValue;
    [NotCopied] private Action? _refresh;

    /// <summary>The resource counted.</summary>
    public ResourceType ResourceType => type;

    /// <summary>The value shown last.</summary>
    public int PreviousValue => _previousValue;

    protected override void OnAwake()
    {
        var icon = SIconBank.resourceIconByType.TryGetValue(type, out var s) ? s : null;
        textIcon?.Set(icon, "0", TooltipKey(type));
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (_refresh is not null)
        {
            ResourceManager.onResourceChange = (ResourceManager.onResourceChange - _refresh) ?? (static () => { });
        }
    }

    /// <summary>Follows the stock's changes, once, whoever emptied the event before.</summary>
    public void Subscribe()
    {
        _refresh ??= Refresh;
        ResourceManager.onResourceChange = (ResourceManager.onResourceChange - _refresh) + _refresh;
    }

    /// <summary>Shows the current stock of the counted resource when it changed.</summary>
    public void Refresh()
    {
        var v = ResourceManager.GetResource(type);
        if (v == _previousValue)
        {
            return;
        }
        _previousValue = v;
        textIcon?.SetValue(Abbreviate(v));
    }

    /// <summary>The language key of a counter's tooltip: "RESOURCEDESC_" and the resource in upper case.</summary>
    public static string TooltipKey(ResourceType type) => "RESOURCEDESC_" + type.ToString().ToUpperInvariant();

    /// <summary>Makes the counter's button run <paramref name="callback"/>, when the counter has a button.</summary>
    public void InitCallback(Action callback) => button?.SetClickCall(callback);

    /// <summary>
    /// A stock as the bar writes it: as it is below 10000, otherwise divided by 1000 until it falls
    /// below a million, with the suffix of the number of divisions (12345 is "12K", 2147483647 "2B").
    /// </summary>
    public static string Abbreviate(int value)
    {
        if (value < 10000)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        var v = value;
        var i = 0;
        while (true)
        {
            var divided = v / 1000;
            i++;
            if (v <= 999999)
            {
                return divided.ToString(CultureInfo.InvariantCulture) + (OrderNames)i;
            }
            v = divided;
        }
    }

    public void OnSelect(BaseEventData e) => SetInk(FocusedInk);

    public void OnDeselect(BaseEventData e) => SetInk(Ink);

    private void SetInk(Color c)
    {
        if (textIcon?.text is { } t)
        {
            t.Color = c;
        }
    }
}
