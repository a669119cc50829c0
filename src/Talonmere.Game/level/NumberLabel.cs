using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Writes a whole number into a text widget, building the string only when the number changed,
/// so a label refreshed every frame does not allocate.
/// </summary>
internal struct NumberLabel
{
    private int value;
    private string? text;

    /// <summary>Shows <paramref name="number"/> in decimal on <paramref name="label"/> (skipped when the label is missing).</summary>
    public void Show(Text? label, int number)
    {
        if (label is null)
        {
            return;
        }
        if (text is null || number != value)
        {
            value = number;
            text = number.ToString(CultureInfo.InvariantCulture);
        }
        label.Value = text;
    }
}
