/*
 * Builds one scene from top to bottom on a single canvas: title, board, a block of text rows, then
 * the buttons under it. Build keeps a running row number and Layout.Line turns it into a place, so
 * the order of the calls decides where each text lands. The folder paths and the open action come
 * from the world's PlayerFiles service, and the scene is still built when that service is absent.
 */
using System.Runtime.InteropServices;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The credits "hakkında": the game's name and version, what it is made with, and where the player's
/// files are, with a button that shows the data folder in the system's file manager.
/// </summary>
public static class CreditsScene
{
    public static class Layout
    {
        public static readonly Place Board = Place.Centered(new(640, 345), new(1180, 440));
        /// <summary>
        /// Line reads only constants, so it can be called here while the static fields are still
        /// being set.
        /// </summary>
        public static readonly Place MadeWithHeading = Line(0);
        public static readonly TextStyle HeadingStyle = new() { FontSize = 30, Color = SceneKit.HighlightText, Align = TextAlign.Left };
        public static readonly TextStyle BodyStyle = new() { FontSize = 24, Align = TextAlign.Left };
        public static readonly TextStyle PathCaptionStyle = new() { FontSize = 22, Align = TextAlign.Left, Color = SceneKit.SoftText };
        public static readonly TextStyle PathStyle = new() { FontSize = 20, Align = TextAlign.Left };
        public const float Left = 120;
        public const float Width = 1040;
        public const float FirstLineY = 520;
        public const float LineSpacing = 36;
        public const float PathCaptionWidth = 150;
        public static readonly Place OpenFolder = Place.Centered(new(1040, 78), new(330, 64));

        /// <summary>
        /// Rows count downwards: row 0 is centred on y = 520 and row 9 on 520 - 9 * 36 = 196. The
        /// indent is taken off the width too, so with the default width a row ends at x = 1160
        /// whatever its indent.
        /// </summary>
        public static Place Line(int index, float indent = 0, float width = Width) =>
            new(Anchors.BottomLeft, new(Left + indent, FirstLineY - index * LineSpacing), new(width - indent, 36)) { Pivot = Anchors.MiddleLeft };
    }

    /// <summary>What the game is made with, a line each.</summary>
    public static IReadOnlyList<string> MadeWith { get; } =
    [
        $"{RuntimeInformation.FrameworkDescription}, in C#",
        "raylib, through Raylib-cs, for the window, drawing, sound and input",
        "The DejaVu Sans font (free licence: Bitstream Vera's, with DejaVu's changes in the public domain)",
        "Pictures, sounds and music drawn and played by the game's own code",
    ];

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        kit.Field();
        var canvas = kit.Canvas("Canvas");
        kit.Title(canvas, "Credits", GameVersion.NameAndNumber);
        kit.SolidPanel(canvas, "hakkında paneli", Layout.Board);

        var line = 0;
        kit.Text(canvas, "yapım başlık", "Made with", Layout.Line(line++), Layout.HeadingStyle);
        foreach (var made in MadeWith)
            kit.Text(canvas, "yapım " + line, made, Layout.Line(line++, indent: 20), Layout.BodyStyle);

        // Leaves row 5 empty: the heading and its four entries took rows 0 to 4.
        line++;
        kit.Text(canvas, "dosyalar başlık", "Your files", Layout.Line(line++), Layout.HeadingStyle);
        var files = world.Services.Get<PlayerFiles>();
        (string Caption, string? Path)[] folders =
        [
            ("Progress", files?.DataFolder),
            ("Settings", files?.ConfigFolder),
            ("Cache", files?.CacheFolder),
        ];
        foreach (var (caption, path) in folders)
        {
            // Line subtracts the indent, so the extra 20 keeps the caption 150 wide, from x = 140
            // to 290, where the path begins. The row number moves on only with the path, which
            // keeps both on one row.
            kit.Text(canvas, "klasör " + caption, caption, Layout.Line(line, indent: 20, width: Layout.PathCaptionWidth + 20), Layout.PathCaptionStyle);
            kit.Text(canvas, "klasör yolu " + caption, path ?? "(kept in memory only)", Layout.Line(line++, indent: 20 + Layout.PathCaptionWidth), Layout.PathStyle);
        }

        var open = kit.IconButton(canvas, "klasörü aç", "Open data folder", art.Menu.IconFolder, Layout.OpenFolder, files?.OpenDataFolder,
            ButtonStyle.Sized(24));
        // Without the service or its open action the button stays visible but cannot be pressed.
        open.Interactable = files?.OpenDataFolder is not null;

        kit.MainScreenButton(canvas, SceneNames.Hakkında);
        kit.KeysHint(canvas, MenuKit.FocusKeys);
    }
}
