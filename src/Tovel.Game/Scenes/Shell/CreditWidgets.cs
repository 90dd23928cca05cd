using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The credits window over the main menu: a tall masked list that scrolls by itself, led by an
/// empty spacer, with the team's roles and the licences of the fonts and of the libraries the game
/// is built with; a back button below it.
/// </summary>
public static class CreditWidgets
{
    /// <summary>The menu entry's and the window's title, a text of this game's own.</summary>
    public const string TitleKey = "MENU_CREDITS";

    /// <summary>The keys the window names beyond the fixed list.</summary>
    public static IEnumerable<string> TextKeys() => [TitleKey];

    public static readonly Vector2 ViewSize = new(1200f, 740f);

    /// <summary>The height of the spacer that leads the list, in canvas units.</summary>
    public const float SpacerHeight = 600f;

    /// <summary>One line of the list: a heading, or a line under it.</summary>
    public readonly record struct Line(string Text, bool Heading);

    /// <summary>What the list says, in order.</summary>
    public static IReadOnlyList<Line> Lines { get; } =
    [
        new("The Tovel team", true),
        new("Game design", false),
        new("Programming", false),
        new("Art and interface", false),
        new("Sound and music", false),
        new("Texts and translations", false),
        new("Testing", false),
        new("Fonts", true),
        new("DejaVu Sans: Bitstream Vera and DejaVu font licence", false),
        new("Noto Sans CJK: SIL Open Font License 1.1", false),
        new("Libraries", true),
        new("Raylib-cs: zlib licence", false),
        new("StbImageSharp: public domain (Unlicense) or MIT", false),
        new("StbImageWriteSharp: no licence named in its package; it ports the public-domain stb code", false),
        new("System.CommandLine: MIT", false),
        new("System.Formats.Nrbf: MIT", false),
        new("System.IO.Hashing: MIT", false),
        new("Tools", true),
        new("BenchmarkDotNet: MIT", false),
        new("Microsoft.CodeAnalysis.BannedApiAnalyzers: MIT", false),
        new("xunit.v3 and xunit.runner.visualstudio: Apache 2.0", false),
        new("Microsoft.NET.Test.Sdk: MIT", false),
        new("Thank you for playing", true),
    ];

    /// <summary>The window's parts, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required CreditView View { get; init; }
        public required CreditViewScroll Scroll { get; init; }
        public required CreditViewScrollItem Spacer { get; init; }
        public required DynamicButtonScript Back { get; init; }
    }

    /// <summary>Builds the hidden window under <paramref name="parent"/>.</summary>
    public static Parts Build(Transform parent, CanvasGroup menuGroup)
    {
        var host = new GameObject("Credits", new RectTransform(), active: false);
        var root = (RectTransform)host.Transform;
        root.SetParent(parent, false);
        root.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(1400f, -140f));
        root.GameObject.AddComponent<Image>().Color = MenuWidgets.WindowColor;
        var titleRt = ShellWidgets.TopLeft(root, "WindowTitle", new Vector2(40f, -20f), new Vector2(800f, 70f));
        ShellWidgets.Label(titleRt, TitleKey, 44).Color = PopupWidgets.TitleColor;

        var viewRt = ShellWidgets.TopLeft(root, "ScrollView", new Vector2(100f, -100f), ViewSize, active: false);
        viewRt.GameObject.AddComponent<Image>().Color = MenuWidgets.Backdrop;
        viewRt.GameObject.AddComponent<Mask>();
        var scrollRect = viewRt.GameObject.AddComponent<ScrollRect>();
        scrollRect.Horizontal = false;
        var content = ShellWidgets.Child(viewRt, "Content");
        content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 10f));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(40f, 40f, 0f, 40f);
        column.Spacing = 10f;
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scrollRect.Content = content;

        var spacerRt = ShellWidgets.Child(content, "Spacer");
        spacerRt.SizeDelta = new Vector2(0f, SpacerHeight);
        spacerRt.GameObject.AddComponent<LayoutElement>().PreferredHeight = SpacerHeight;
        var spacer = spacerRt.GameObject.AddComponent<CreditViewScrollItem>();
        spacer._rectTransform = spacerRt;
        for (var i = 0; i < Lines.Count; i++)
        {
            var (text, heading) = Lines[i];
            var row = ShellWidgets.Child(content, "Line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = heading ? 110f : 56f;
            var label = ShellWidgets.Label(row, text, heading ? 44 : 30, heading ? TextAnchor.LowerCenter : TextAnchor.MiddleCenter);
            if (heading)
            {
                label.Color = PopupWidgets.TitleColor;
            }
            label.RaycastTarget = false;
        }

        var scroll = viewRt.GameObject.AddComponent<CreditViewScroll>();
        scroll._scrollRect = scrollRect;
        scroll._emptySpaceItem = spacer;
        viewRt.GameObject.SetActive(true);

        var view = host.AddComponent<CreditView>();
        var back = ShellWidgets.Button(root, "Back", new Vector2(40f, -855f), new Vector2(420f, 70f), 30);
        back.Set(view.Close, nameof(LangKeys.MENU_BACK_MAIN), null, true, null);
        back.Navigation = new Navigation { Mode = NavigationMode.Explicit };
        view.closeButton = back;
        view.mainMenuGroup = menuGroup;
        return new Parts { View = view, Scroll = scroll, Spacer = spacer, Back = back };
    }
}
