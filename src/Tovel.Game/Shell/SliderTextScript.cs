/*
 * Writes a slider's scaled value into a text when the component is enabled and on each ValueChange
 * call.
 */
using System.Globalization;
using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>Captions a slider with its value times a multiplier.</summary>
public class SliderTextScript : Behaviour
{
    public Text? text;
    public Slider? slider;
    public float mult = 1f;

    protected override void OnEnable()
    {
        if (slider is not null)
        {
            ValueChange(slider.Value);
        }
    }

    public void ValueChange(float value)
    {
        if (text is not null)
        {
            // Unrounded, with a point as decimal mark whatever the system's culture: mult 0.5 and
            // value 0.5 show 0.25.
            text.Content = (mult * value).ToString(CultureInfo.InvariantCulture);
        }
    }
}
