using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Hud;

/// <summary>
/// One halt on the journey map: a button on the journey grid, the dashed paths to the halts it
/// leads to, a row of icons that tell the halt's kind and size once it is known, the caravan pin
/// where the caravan stands, the goal selector on the travel goal, and a tooltip telling where the
/// halt is, where it is reached from and what the way costs. Tapping it is the travel order: the
/// first tap on a connected halt makes it the goal, a tap on the goal departs.
/// </summary>
public class HaltDisplay : Behaviour
{
    /// <summary>The colour of paths that do not leave the caravan's halt.</summary>
    public static readonly Color basic = new(0.451f, 0.259f, 0.223f, 1f);

    /// <summary>Width of a dash.</summary>
    public const float DashWidth = 5f;

    /// <summary>Sideways lean drawn for every dash after the first: the path wobbles.</summary>
    public const float DashWobble = 1.5f;

    /// <summary>The caravan pin, one object moved under the marker of the caravan's halt.</summary>
    public RectTransform? pin;

    /// <summary>The goal selector, one object moved under the goal's marker.</summary>
    public RectTransform? selector;

    /// <summary>The marker's rectangle.</summary>
    public RectTransform? tr;

    /// <summary>The tappable marker, which carries the tooltip.</summary>
    public DynamicButtonScript? button;

    /// <summary>The part that grows while the marker has the focus.</summary>
    public Transform? scaling;

    /// <summary>The icon slots.</summary>
    public List<Image> typeIcons = [];

    /// <summary>One dashed-path mesh per road of the halt.</summary>
    public CustomUIMesh[] paths = [];

    /// <summary>The halt shown; none for a marker not in use.</summary>
    public HaltData? currentData;

    /// <summary>The halt is known to the player (set by the journey window).</summary>
    public bool known;

    /// <summary>The marker of the end of the journey: the goal selector comes to it when the goal is the end.</summary>
    public bool endMarker;

    [NotCopied] private Action<HaltData?>? _onGoalSet;
    [NotCopied] private Action? _travel;

    /// <summary>The marker's rectangle.</summary>
    public RectTransform Tr => tr ?? (RectTransform)Transform;

    protected override void OnAwake() => Setup();

    /// <summary>
    /// The click action and the goal subscription; run at the wake, and by the journey window for
    /// markers that sleep inside its hidden window. Running it again changes nothing.
    /// </summary>
    public void Setup()
    {
        tr ??= Transform as RectTransform;
        _travel ??= TravelToHalt;
        button?.SetClickCall(_travel);
        if (button is not null)
        {
            button.onPointerEnter = Select;
            button.onPointerExit = Deselect;
        }
        _onGoalSet ??= OnGoalSet;
        JourneyManager.onGoalSet = (JourneyManager.onGoalSet - _onGoalSet) + _onGoalSet;
    }

    protected override void OnDestroy()
    {
        if (_onGoalSet is not null)
        {
            JourneyManager.onGoalSet = (JourneyManager.onGoalSet - _onGoalSet) ?? (static _ => { });
        }
    }

    /// <summary>The marker's place on the journey grid for a halt at grid <paramref name="xy"/>.</summary>
    public static Vector2 GridPosition(Vector2Int xy) =>
        new((xy.X * Constants.JOURNEY_GRID_SIZE_X) + 300f, -xy.Y * Constants.JOURNEY_GRID_SIZE_Y);

    /// <summary>Shows a halt, with its paths; hides the marker for none.</summary>
    public void Init(HaltData? data)
    {
        Clear();
        currentData = data;
        if (data is null)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        Tr.AnchoredPosition = GridPosition(data.xy);
        for (var i = 0; i < data.connections.Count; i++)
        {
            var c = data.connections[i];
            var end = new Vector3((c.destxy.X - data.xy.X) * Constants.JOURNEY_GRID_SIZE_X, (data.xy.Y - c.destxy.Y) * Constants.JOURNEY_GRID_SIZE_Y, 0f);
            DashPath(Path(i), Vector3.Zero, end, Constants.JOURNEY_DASH_SIZE, DashWidth);
        }
    }

    /// <summary>Empties every path and turns the highlight off.</summary>
    public void Clear()
    {
        foreach (var p in paths)
        {
            p.SetQuads([]);
            p.SetTransform(0f, 0f, 0f);
            p.SetVerticesDirty();
        }
        button?.SetHighlight(false);
    }

    /// <summary>Path colours, the caravan pin and the type icons of a marker that shows a halt.</summary>
    public void SetIcon()
    {
        var data = currentData;
        var journey = Flow.GameManager.currentGame?.journey;
        if (data is null)
        {
            return;
        }
        var caravan = journey?.currentPos ?? new Vector2Int(int.MinValue, int.MinValue);
        if (journey is not null && caravan == data.xy)
        {
            foreach (var p in paths)
            {
                p.SetColor(Color.White);
            }
            if (pin is not null)
            {
                pin.SetParent(Tr, false);
                pin.AnchoredPosition = Vector2.Zero;
                pin.GameObject.SetActive(true);
            }
        }
        else
        {
            foreach (var p in paths)
            {
                p.SetColor(basic);
            }
        }
        var sets = data.type?.spriteToUse ?? [];
        var shown = 0;
        if (known)
        {
            // Two looks per step of size, and one for the smallest: a known halt is never an empty box.
            var count = Math.Max(1, 2 * (int)data.size.type);
            // The parities pick which of a pair of looks comes first; a negative column (the start
            // halt) counts as odd, never as a negative index.
            int[] parity = [Mod2(data.xy.X), Mod2(data.xy.Y), Mod2((int)data.size.type)];
            var passed = data.xy.X < caravan.X ? 2 : 0;
            var b = 0;
            for (var k = 0; k < count && k < typeIcons.Count; k++)
            {
                if (k % 2 == 0)
                {
                    b = parity[(k / 2) % parity.Length];
                }
                var set = passed + ((k + b) % 2);
                if (!Show(typeIcons[k], sets, set, KnownFallback(set)))
                {
                    typeIcons[k].GameObject.SetActive(false);
                }
                // A halt the caravan has left behind shows its land faded.
                typeIcons[k].Color = passed > 0 ? PassedTint : Color.White;
                shown = k + 1;
            }
        }
        else
        {
            for (var k = 0; k < 3 && k < typeIcons.Count; k++)
            {
                if (!Show(typeIcons[k], sets, sets.Count - 1, "icon_unknown"))
                {
                    typeIcons[k].GameObject.SetActive(false);
                }
                typeIcons[k].Color = Color.White;
                shown = k + 1;
            }
        }
        for (var k = shown; k < typeIcons.Count; k++)
        {
            typeIcons[k].GameObject.SetActive(false);
        }
    }

    /// <summary>The tint of a passed halt's land looks.</summary>
    public static readonly Color PassedTint = new(1f, 1f, 1f, 0.7f);

    // Until a halt type has pictures of its own: the two looks of the land, the same for a passed halt.
    private static string KnownFallback(int set) => (set % 2) switch
    {
        0 => "cell_plain",
        _ => "cell_forest",
    };

    private static int Mod2(int v) => ((v % 2) + 2) % 2;

    // A random picture of the set; the fallback picture when the halt type has no such set.
    private static bool Show(Image icon, List<Rules.Sprites> sets, int set, string? fallback)
    {
        string? name = null;
        if (set >= 0 && set < sets.Count && sets[set].sprites.Length > 0)
        {
            name = sets[set].sprites[CosmeticRandom.Range(0, sets[set].sprites.Length)];
        }
        name ??= fallback;
        var sprite = ShellSprites.Find(name);
        if (sprite is null)
        {
            return false;
        }
        icon.OverrideSprite = sprite;
        icon.GameObject.SetActive(true);
        return true;
    }

    /// <summary>The tooltip: the way from the caravan's halt when there is one, else the ways in from the known halts for a known halt ahead, else what the halt is.</summary>
    public void RefreshTooltip(List<HaltData> knownHalts)
    {
        button?.SetDesc(Tooltip(knownHalts));
    }

    /// <summary>The tooltip text (see <see cref="RefreshTooltip"/>).</summary>
    public string Tooltip(List<HaltData> knownHalts)
    {
        var data = currentData;
        var text = data is null ? "GENERIC_THEEYE" : known ? data.Desc : "GENERIC_UNKNOWN";
        var journey = Flow.GameManager.currentGame?.journey;
        if (journey?.halts is null || journey.CurrentHalt is not { } current)
        {
            return text;
        }
        for (var i = 0; i < current.connections.Count; i++)
        {
            if (current.connections[i].destination == data)
            {
                return current.DestDesc(i);
            }
        }
        if (data is null || !known || data.xy.X <= journey.currentPos.X)
        {
            return text;
        }
        var ways = new List<string>();
        foreach (var column in journey.halts)
        {
            foreach (var h in column)
            {
                if (h is null || !knownHalts.Contains(h))
                {
                    continue;
                }
                for (var i = 0; i < h.connections.Count; i++)
                {
                    if (h.connections[i].destination == data)
                    {
                        ways.Add(h.FromDesc(i));
                    }
                }
            }
        }
        return ways.Count > 0 ? string.Join("\n\n", ways) : text;
    }

    /// <summary>The travel order: the journey sets the goal or departs.</summary>
    public void TravelToHalt() => JourneyManager.GoTo(currentData);

    /// <summary>The marker grows while it has the focus.</summary>
    public void Select()
    {
        if (scaling is not null)
        {
            scaling.LocalScale = new Vector3(1.5f);
        }
    }

    public void Deselect()
    {
        if (scaling is not null)
        {
            scaling.LocalScale = Vector3.One;
        }
    }

    /// <summary>The goal selector comes to this marker when its halt becomes the goal; a cleared goal leaves it where it is.</summary>
    public void OnGoalSet(HaltData? h)
    {
        if (JourneyManager.currentGoal == -1 || selector is null)
        {
            return;
        }
        var mine = h is null ? endMarker : ReferenceEquals(h, currentData);
        if (!mine)
        {
            return;
        }
        selector.SetParent(Tr, false);
        selector.AnchoredPosition = Vector2.Zero;
        selector.GameObject.SetActive(true);
    }

    // The mesh of road i; a halt with more roads than the scene placed meshes gets copies of the first.
    private CustomUIMesh Path(int i)
    {
        while (i >= paths.Length && paths.Length > 0)
        {
            var copy = Instantiate(paths[0], paths[0].Transform.Parent);
            paths = [.. paths, copy];
        }
        return paths[i];
    }

    /// <summary>
    /// Fills <paramref name="line"/> with a dashed line from <paramref name="start"/> to
    /// <paramref name="end"/>: as many dashes as fit with equal gaps (half to even), built upwards
    /// and then turned onto the line; every dash after the first leans a little to one side.
    /// </summary>
    public static void DashPath(CustomUIMesh line, Vector3 start, Vector3 end, float dashLength, float dashWidth)
    {
        var d = end - start;
        var length = d.Length();
        var n = (int)MathF.Round(length / (2f * dashLength));
        var quads = new List<UIVertex[]>(n);
        var p = start;
        var s = new Vector3(0f, dashLength, 0f);
        var h = dashWidth / 2f;
        for (var i = 0; i < n; i++)
        {
            var u = Vector3.Normalize(new Vector3(-s.Y, s.X, 0f));
            quads.Add(
            [
                Vertex(p - (h * u)), Vertex(p + (h * u)), Vertex(p + s + (h * u)), Vertex(p + s - (h * u)),
            ]);
            p += 2f * s;
            s = new Vector3(CosmeticRandom.Range(-DashWobble, DashWobble), dashLength, 0f);
        }
        line.SetQuads(quads);
        line.SetTransform(6f * dashWidth, length, SignedAngle(d));
        line.SetVerticesDirty();
    }

    /// <summary>The signed angle in degrees from straight up to <paramref name="d"/>, counter-clockwise positive.</summary>
    public static float SignedAngle(Vector3 d) =>
        d.X == 0f && d.Y == 0f ? 0f : MathF.Atan2(-d.X, d.Y) * 180f / MathF.PI;

    private static UIVertex Vertex(Vector3 position) => new(new Vector2(position.X, position.Y), Color.White, Vector2.Zero);
}
