using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The statistics page "istatistik": the player's lifetime counters in two columns on one panel,
/// each caption on the left of its line and its value on the right.
/// </summary>
public static class StatisticsScene
{
    public static class Layout
    {
        public static readonly Place Board = Place.Centered(new(640, 350), new(1180, 440));
        /// <summary>Lines per column; the first column holds this many, the second the rest.</summary>
        public const int LinesPerColumn = 8;
        public const float FirstLineY = 498;
        public const float LineSpacing = 45;
        public static readonly float[] ColumnLeft = [130, 680];
        /// <summary>Widths of each column's captions and values: the left one has the long values (the time played).</summary>
        public static readonly float[] CaptionWidth = [300, 370];
        public static readonly float[] ValueWidth = [170, 100];
        public const float LineHeight = 40;
        /// <summary>How far a detail line's caption stands in from its column.</summary>
        public const float DetailIndent = 28;
        public static readonly TextStyle CaptionStyle = new() { FontSize = 28, Align = TextAlign.Left };
        public static readonly TextStyle DetailStyle = new() { FontSize = 24, Align = TextAlign.Left, Color = SceneKit.SoftText };
        public static readonly TextStyle ValueStyle = new() { FontSize = 30, Align = TextAlign.Right, Color = SceneKit.HighlightText };

        public static Place Caption(int line, bool isDetail)
        {
            var width = CaptionWidth[line / LinesPerColumn];
            return isDetail ? Cell(line, DetailIndent, width - DetailIndent) : Cell(line, 0, width);
        }

        public static Place Value(int line) => Cell(line, CaptionWidth[line / LinesPerColumn], ValueWidth[line / LinesPerColumn]);

        private static Place Cell(int line, float fromLeft, float width)
        {
            var column = line / LinesPerColumn;
            var row = line % LinesPerColumn;
            var left = ColumnLeft[column] + fromLeft;
            return Place.Centered(new Vector2(left + width / 2, FirstLineY - row * LineSpacing), new Vector2(width, LineHeight));
        }
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        kit.Field();
        var canvas = kit.Canvas("Canvas");
        kit.Title(canvas, "Statistics", "Everything you have done since you started playing.");
        kit.SolidPanel(canvas, "istatistik paneli", Layout.Board);

        var lines = StatisticsPage.Lines;
        var values = new Label[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var isDetail = lines[i].IsDetail;
            kit.Text(canvas, "istatistik " + (i + 1), lines[i].Caption, Layout.Caption(i, isDetail), isDetail ? Layout.DetailStyle : Layout.CaptionStyle);
            values[i] = kit.Text(canvas, "istatistik değeri " + (i + 1), "", Layout.Value(i), Layout.ValueStyle);
        }
        world.Create("istatistik sayfası").Add<StatisticsPage>().values = values;

        kit.MainScreenButton(canvas, SceneNames.İstatistik);
        kit.KeysHint(canvas, MenuKit.FocusKeys);
    }
}
