using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>
/// Wires the explicit focus links (up, down, left, right) between the buttons of a window when it
/// fills its button list, so the window can be used with the arrow keys or a gamepad alone. Every
/// operation replaces all four links of the buttons it touches; a direction it names no button for
/// gets none.
/// </summary>
public static class ConsoleUtils
{
    /// <summary>A wrapping row over the first <paramref name="n"/> buttons.</summary>
    public static void SetHorizontalNavigation(DynamicButtonScript[] buttons, int n)
    {
        n = Math.Min(n, buttons.Length);
        for (var i = 0; i < n; i++)
        {
            Link(buttons[i], null, null, buttons[(i - 1 + n) % n], buttons[(i + 1) % n]);
        }
    }

    /// <summary>A wrapping column over the first <paramref name="n"/> buttons.</summary>
    public static void SetVerticalNavigation(DynamicButtonScript[] buttons, int n)
    {
        n = Math.Min(n, buttons.Length);
        for (var i = 0; i < n; i++)
        {
            Link(buttons[i], buttons[(i - 1 + n) % n], buttons[(i + 1) % n], null, null);
        }
    }

    /// <summary>A grid of equal rows, without wrapping.</summary>
    public static void SetGridNavigation(DynamicButtonScript[][] rows)
    {
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                Link(rows[r][c],
                    r > 0 ? At(rows[r - 1], c) : null,
                    r < rows.Length - 1 ? At(rows[r + 1], c) : null,
                    c > 0 ? rows[r][c - 1] : null,
                    c < rows[r].Length - 1 ? rows[r][c + 1] : null);
            }
        }
    }

    /// <summary>
    /// The journey map: button 0 is the start, buttons 1..n the halts in list order and the last
    /// one the final destination. The ends wrap left and right into each other; a halt links up and
    /// down to its neighbours in the list, left to the first earlier halt that leads to it (else the
    /// start) and right to where its first path leads (else the final destination).
    /// </summary>
    public static void SetHaltsNavigation(DynamicButtonScript[] buttons, IReadOnlyList<HaltData> halts)
    {
        var n = halts.Count;
        var count = n + 2;
        if (buttons.Length < count)
        {
            Log.Warning($"The journey map has {buttons.Length} markers for {n} halts and its ends; its focus links are left as they are.");
            return;
        }
        for (var i = 0; i < count; i++)
        {
            if (i == 0 || i == count - 1)
            {
                Link(buttons[i], null, null, buttons[(i - 1 + count) % count], buttons[(i + 1) % count]);
                continue;
            }
            var h = halts[i - 1];
            Selectable left = buttons[0];
            for (var k = 0; k < i - 1; k++)
            {
                if (halts[k].connections.Exists(c => ReferenceEquals(c.destination, h)))
                {
                    left = buttons[k + 1];
                    break;
                }
            }
            Selectable right = buttons[count - 1];
            var destination = h.connections.Count > 0 ? h.connections[0].destination : null;
            if (destination is not null)
            {
                for (var k = i; k < n; k++)
                {
                    if (ReferenceEquals(halts[k], destination))
                    {
                        right = buttons[k + 1];
                    }
                }
            }
            Link(buttons[i], buttons[i - 1], buttons[i + 1], left, right);
        }
    }

    private static DynamicButtonScript? At(DynamicButtonScript[] row, int c) => c < row.Length ? row[c] : null;

    private static void Link(Selectable b, Selectable? up, Selectable? down, Selectable? left, Selectable? right)
    {
        b.Navigation = new Navigation
        {
            Mode = NavigationMode.Explicit,
            SelectOnUp = up,
            SelectOnDown = down,
            SelectOnLeft = left,
            SelectOnRight = right,
        };
    }
}
