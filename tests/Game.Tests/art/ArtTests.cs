/*
 * Checks the generated pictures and sounds by measuring them instead of comparing them with stored
 * copies. The tests read one shared art set, and helpers turn its RGBA bytes into silhouettes,
 * colours and brightness, and its samples into peak and loudness. Limits on those measures decide
 * whether two pictures are different enough for a player to tell apart. Two tests build a second
 * set to check that generation gives the same result each time, and one writes contact sheets to
 * the temp folder.
 */
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Game.Tests.Art;

public sealed class ArtTests
{
    /// <summary>
    /// Static so that the static theory data can read it too. The tests only read it, so sharing it
    /// is enough.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();

    [Fact]
    public void EverySpriteHasThePixelsItsSizeNeedsShowsSomethingAndIsMadeOnce()
    {
        Assert.All(Art.All, s =>
        {
            Assert.Equal(s.Width * s.Height * 4, s.Pixels.Length);
            Assert.True(OpaqueCount(s) > 0, $"{s.Name} is fully transparent");
        });
        // Checked twice: no sprite may be listed twice, and no two sprites may have the same name.
        Assert.Equal(Art.All.Count, Art.All.Distinct().Count());
        Assert.Equal(Art.All.Count, Art.All.Select(s => s.Name).Distinct().Count());
    }

    /// <summary>
    /// Compares the sets index by index, so the order of All must be repeatable as well as the
    /// pixels.
    /// </summary>
    [Fact]
    public void TwoArtSetsDrawTheSamePicturesButShareNoSprite()
    {
        var other = GameArt.Create();
        Assert.Equal(Art.All.Count, other.All.Count);
        for (var i = 0; i < Art.All.Count; i++)
        {
            Assert.NotSame(Art.All[i], other.All[i]);
            Assert.Equal(Art.All[i].Pixels, other.All[i].Pixels);
        }
    }

    public static TheoryData<string> EffectNames() => [.. Art.Sounds.Effects.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EachSoundEffectIsShortAudibleUnclippedAndStartsAndEndsInSilence(string name)
    {
        // Looked up by name, which gives each effect a test case of its own; Single throws if two
        // effects share a name.
        var effect = Art.Sounds.Effects.Single(s => s.Name == name);

        Assert.InRange(effect.Seconds, 0.03, 1.5);
        // Relative to full scale: 0.9 allows samples up to about 29,490, which leaves headroom
        // below clipping.
        Assert.InRange(Peak(effect), 0.15, 0.9);
        // A sample far from zero at either end is heard as a click.
        Assert.InRange(Math.Abs(effect.Samples[0] / 32767.0), 0, 0.01);
        Assert.InRange(Math.Abs(effect.Samples[^1] / 32767.0), 0, 0.01);
    }

    [Fact]
    public void TheMusicLoopsWithoutASeamIsQuieterThanEveryEffectAndTwoBanksSoundTheSame()
    {
        var music = Art.Sounds.Music;

        Assert.True(music.Seconds >= 4, $"a loop of {music.Seconds} s repeats too soon");
        // With both ends within 0.01 of full scale, or 327 steps, the jump from the last sample
        // back to the first is at most 654 steps.
        Assert.InRange(Math.Abs(music.Samples[0] / 32767.0), 0, 0.01);
        Assert.InRange(Math.Abs(music.Samples[^1] / 32767.0), 0, 0.01);
        // Compares average loudness, not peaks, so one loud note in the music does not decide the
        // result.
        Assert.All(Art.Sounds.Effects, e => Assert.True(Rms(music) < Rms(e), $"the music is louder than {e.Name}"));
        Assert.Equal(Art.Sounds.Effects.Count, Art.Sounds.Effects.Select(s => s.Name).Distinct().Count());

        var other = GameArt.Create().Sounds;
        Assert.NotSame(music, other.Music);
        Assert.Equal(music.Samples, other.Music.Samples);
        Assert.Equal(Art.Sounds.Effects.Select(s => s.Samples), other.Effects.Select(s => s.Samples));
    }

    /// <summary>
    /// The largest sample magnitude as a share of full scale. Widening to int first matters,
    /// because the magnitude of -32768 does not fit in 16 bits.
    /// </summary>
    private static double Peak(Sound s) => s.Samples.Max(v => Math.Abs((int)v)) / 32767.0;

    /// <summary>
    /// Root mean square as a share of full scale: samples swinging between 16383 and -16383 give
    /// about 0.5.
    /// </summary>
    private static double Rms(Sound s) => Math.Sqrt(s.Samples.Average(v => (double)v * v)) / 32767.0;

    /// <summary>
    /// Also read by the pairwise comparison of walkers, so a row added here is compared with the
    /// others there.
    /// </summary>
    public static TheoryData<string, int> WalkerKinds() => new()
    {
        { "monster", 0 }, { "monster", 1 }, { "monster", 2 }, { "monster", 3 },
        { "human", 0 }, { "human", 1 }, { "human", 2 }, { "human", 3 },
    };

    [Theory]
    [MemberData(nameof(WalkerKinds))]
    public void EachWalkerKindWalksOnEqualSizedFramesThatChangeStandingOnItsBottomCentre(string side, int kind)
    {
        var frames = Walker(side, kind);
        Assert.True(frames.Count >= 2);
        // Equal size and pivot keep a walker from jumping when its frame changes.
        Assert.All(frames, f =>
        {
            Assert.Equal((frames[0].Width, frames[0].Height), (f.Width, f.Height));
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), f.Pivot);
            Assert.InRange(f.WorldSize.Y, 0.9f, 1.1f);
            // Feet (or the blob's underside) reach the bottom row, so walkers stand on the line.
            Assert.True(Enumerable.Range(0, f.Width).Any(x => Alpha(f, x, f.Height - 1) > 0), $"{f.Name} floats");
        });
        // The remainder makes the last frame meet the first, so the loop changes at its wrap too.
        // Only neighbours are compared; a cycle may use the same pose twice.
        for (var i = 0; i < frames.Count; i++)
            Assert.NotEqual(frames[i].Pixels, frames[(i + 1) % frames.Count].Pixels);
    }

    [Fact]
    public void TheEightWalkerKindsDifferPairwiseInMainColourAndSilhouette()
    {
        // Takes the first frame of each kind; eight kinds make 28 pairs.
        var kinds = WalkerKinds().Select(row => Walker((string)row[0], (int)row[1])[0]).ToList();
        for (var a = 0; a < kinds.Count; a++)
            for (var b = a + 1; b < kinds.Count; b++)
            {
                // Colour and silhouette must both differ, so neither alone has to carry the
                // distinction.
                Assert.True(ColourDistance(MainColour(kinds[a]), MainColour(kinds[b])) > 40,
                    $"{kinds[a].Name} and {kinds[b].Name} share their main colour");
                Assert.True(MaskDifference(kinds[a], kinds[b]) > 0.15, $"{kinds[a].Name} and {kinds[b].Name} share a silhouette");
            }
    }

    [Fact]
    public void TheTwoCapsuleKindsDifferInShapeAndColour()
    {
        Assert.NotSame(Art.CapsuleProtect, Art.CapsulePoison);
        Assert.True(MaskDifference(Art.CapsuleProtect, Art.CapsulePoison) > 0.25);
        // Uses the mean colour over the whole capsule, where the walkers are compared by their
        // commonest colour.
        Assert.True(ColourDistance(MeanColour(Art.CapsuleProtect), MeanColour(Art.CapsulePoison)) > 60);
        Assert.All(new[] { Art.CapsuleProtect, Art.CapsulePoison }, s => Assert.InRange(s.WorldSize.X, 0.35f, 0.55f));
    }

    [Fact]
    public void FifteenBackdropsCoverTheViewAndDarkenFromDayToNight()
    {
        Assert.Equal(15, Art.Backdrops.Count);
        Assert.All(Art.Backdrops, b =>
        {
            Assert.True(b.WorldSize.X >= 17.7f && b.WorldSize.Y >= 9.95f, $"{b.Name} is {b.WorldSize}");
            Assert.Equal((Art.Backdrops[0].Width, Art.Backdrops[0].Height), (b.Width, b.Height));
            // Not one pixel may be fully transparent, or whatever lies behind the backdrop would
            // show.
            Assert.Equal(b.Width * b.Height, OpaqueCount(b));
        });
        var brightness = Art.Backdrops.Select(Brightness).ToList();
        // Strictly darker at each step; two neighbours of equal brightness fail.
        for (var i = 1; i < brightness.Count; i++)
            Assert.True(brightness[i] < brightness[i - 1], $"backdrop {i} ({brightness[i]:F1}) is not darker than {i - 1} ({brightness[i - 1]:F1})");
    }

    [Fact]
    public void ThirteenModelBallsAndRingsArePairwiseDistinctAndPairedBySize()
    {
        Assert.Equal(13, Art.ModelBalls.Count);
        Assert.Equal(13, Art.ModelRings.Count);
        AssertPairwiseDistinct(Art.ModelBalls);
        AssertPairwiseDistinct(Art.ModelRings);
        // Ball i and ring i belong together by index, so the two lists must keep the same order.
        for (var i = 0; i < 13; i++)
            Assert.Equal((Art.ModelBalls[i].Width, Art.ModelBalls[i].Height), (Art.ModelRings[i].Width, Art.ModelRings[i].Height));
    }

    [Fact]
    public void LauncherPatternsAreFourFamiliesOfFourDistinctLooksShapedLikeTheLauncher()
    {
        Assert.Equal(4, Art.LauncherPatterns.Count);
        Assert.All(Art.LauncherPatterns, family => Assert.Equal(4, family.Count));
        // The sixteen patterns plus the plain launcher, so a pattern that looks like the
        // unpatterned launcher fails too.
        var looks = Art.LauncherPatterns.SelectMany(f => f).Append(Art.Launcher).ToList();
        AssertPairwiseDistinct(looks);
        Assert.All(looks, l => Assert.Equal((Art.Launcher.Width, Art.Launcher.Height), (l.Width, l.Height)));
        Assert.InRange(Art.Launcher.WorldSize.X, 1.1f, 1.3f);
    }

    /// <summary>
    /// The three checks work together: equal counts and containment tie All to the properties, and
    /// distinct pixels rule out a repeat. A picture offered by two properties raises the offered
    /// count and fails. A property of a type the switch does not know throws, so a new kind of
    /// property has to be handled here.
    /// </summary>
    [Fact]
    public void MenuArtListsEachOfItsPicturesOnceNoTwoAlikeAndAllReachTheUpload()
    {
        // Every picture the menu art offers, found by its properties, so a new one cannot be left out of All.
        var offered = typeof(MenuArt).GetProperties().Where(p => p.Name != nameof(MenuArt.All))
            .SelectMany(p => p.GetValue(Art.Menu) switch
            {
                Sprite s => [s],
                IEnumerable<IReadOnlyList<Sprite>> lists => lists.SelectMany(l => l),
                IEnumerable<Sprite> list => list,
                var other => throw new InvalidOperationException($"{p.Name} is a {other?.GetType()}"),
            }).ToList();
        Assert.Equal(offered.Count, Art.Menu.All.Count);
        Assert.All(offered, s => Assert.Contains(s, Art.Menu.All));
        Assert.All(Art.Menu.All, s => Assert.Contains(s, Art.All));
        AssertPairwiseDistinct(Art.Menu.All);
    }

    [Fact]
    public void TheFourCapsuleFamiliesDifferInShapeAndColourOnTheirPicturesAndBadges()
    {
        Assert.Equal(4, Art.Menu.FamilyPictures.Count);
        Assert.Equal(4, Art.Menu.FamilyIndicators.Count);
        for (var a = 0; a < 4; a++)
            for (var b = a + 1; b < 4; b++)
            {
                // Pictures must differ in silhouette and colour, while the badges are compared by
                // colour only.
                var (pa, pb) = (Art.Menu.FamilyPictures[a], Art.Menu.FamilyPictures[b]);
                Assert.True(MaskDifference(pa, pb) > 0.15, $"{pa.Name} and {pb.Name} share a silhouette");
                Assert.True(ColourDistance(MainColour(pa), MainColour(pb)) > 60, $"{pa.Name} and {pb.Name} share their colour");
                var (ia, ib) = (Art.Menu.FamilyIndicators[a], Art.Menu.FamilyIndicators[b]);
                Assert.True(ColourDistance(MainColour(ia), MainColour(ib)) > 60, $"{ia.Name} and {ib.Name} share their colour");
            }
    }

    [Fact]
    public void EachFamilysFourPatternsAreTheLauncherLooksAndDifferAtAGlance()
    {
        // The same list object, not an equal copy, so the menu and the launcher cannot drift
        // apart.
        Assert.Same(Art.LauncherPatterns, Art.Menu.Patterns);
        Assert.All(Art.Menu.Patterns, family =>
        {
            for (var a = 0; a < family.Count; a++)
                for (var b = a + 1; b < family.Count; b++)
                {
                    // A few stray pixels would make two looks different to a computer but not to a player.
                    var changed = Enumerable.Range(0, family[a].Width * family[a].Height)
                        .Count(i => !family[a].Pixels.AsSpan(i * 4, 4).SequenceEqual(family[b].Pixels.AsSpan(i * 4, 4)));
                    // The limit is a share of the visible pixels: with 1000 visible, at least 81
                    // must change. Pixels are matched by index, which relies on all patterns
                    // having the same size.
                    Assert.True(changed > 0.08 * OpaqueCount(family[a]), $"{family[a].Name} and {family[b].Name} differ in only {changed} pixels");
                }
        });
    }

    [Fact]
    public void LockOverlaysCoverWhatTheyLockAndLetItShowThrough()
    {
        var family = Art.Menu.FamilyPictures[0];
        // An overlay of another size would leave part of the picture uncovered or reach past it.
        Assert.Equal((family.Width, family.Height), (Art.Menu.FamilyLock.Width, Art.Menu.FamilyLock.Height));
        Assert.All(new[] { Art.Menu.FamilyLock, Art.Menu.PatternLock }, overlay =>
        {
            // Counts alpha from 1 to 254, leaving out both clear and solid pixels. A 64 by 64
            // overlay needs more than 512 of them.
            var translucent = Enumerable.Range(0, overlay.Width * overlay.Height).Count(i => overlay.Pixels[i * 4 + 3] is > 0 and < 255);
            Assert.True(translucent > overlay.Width * overlay.Height / 8, $"{overlay.Name} hides what lies under it");
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void EachCharacterKindWalksOnFourFramesOfItsOwnPlacedByItsBottomCentre(int kind)
    {
        var frames = Art.Life.Characters[kind];
        Assert.Equal(4, frames.Count);
        Assert.All(frames, f =>
        {
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), f.Pivot);
            Assert.InRange(f.WorldSize.Y, 0.9f, 1.1f);
            // Everyone but the bird (kind 5) has a foot on the bottom row.
            var grounded = Enumerable.Range(0, f.Width).Any(x => Alpha(f, x, f.Height - 1) > 0);
            // Works both ways: the walking kinds must touch the bottom row, and the bird must stay
            // clear of it.
            Assert.Equal(kind != 5, grounded);
        });
        for (var i = 0; i < frames.Count; i++)
            Assert.NotEqual(frames[i].Pixels, frames[(i + 1) % frames.Count].Pixels);
        // Compares first frames. The bound of 8 matches the theory rows 0 to 7, so a further kind
        // has to be added in both places to be covered.
        for (var other = 0; other < 8; other++)
            if (other != kind)
                Assert.True(MaskDifference(frames[0], Art.Life.Characters[other][0]) > 0.15, $"{frames[0].Name} shares a silhouette with kind {other}");
    }

    [Fact]
    public void FiveMeteorsBurnInTheirOwnColoursAndEachFlickers()
    {
        Assert.Equal(5, Art.Life.Meteors.Count);
        Assert.All(Art.Life.Meteors, frames =>
        {
            Assert.True(frames.Count >= 2);
            // The pivot is compared along with the size, so a flickering meteor stays in place.
            Assert.All(frames, f => Assert.Equal((frames[0].Width, frames[0].Height, frames[0].Pivot), (f.Width, f.Height, f.Pivot)));
            // Stricter than the walk cycles: no two frames of a meteor may match, even when they
            // are not neighbours.
            AssertPairwiseDistinct(frames);
        });
        var colours = Art.Life.Meteors.Select(m => MeanColour(m[0])).ToList();
        for (var a = 0; a < colours.Count; a++)
            for (var b = a + 1; b < colours.Count; b++)
                Assert.True(ColourDistance(colours[a], colours[b]) > 25, $"meteors {a} and {b} share their colour");
    }

    /// <summary>
    /// The second row is the usual CRC-32 check value; the third is the checksum of the closing PNG
    /// chunk, which covers its type name and no data.
    /// </summary>
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void PngChunkChecksumMatchesKnownValues(string text, uint expected) =>
        Assert.Equal(expected, PngWriter.Crc32(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void ContactSheetOfEverySpriteIsWrittenAsPng()
    {
        var (width, height, rgba) = ContactSheet.Compose(Art.All);
        var png = PngWriter.Encode(width, height, rgba);
        // The name is fixed, so each run overwrites the sheet of the run before.
        var path = Path.Combine(Path.GetTempPath(), "cg-art-sheet.png");
        File.WriteAllBytes(path, png);
        // The menus' pictures once more, larger, for looking at them closely.
        var menu = ContactSheet.Compose(Art.Menu.All, size: 192);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "cg-menu-sheet.png"), PngWriter.Encode(menu.Width, menu.Height, menu.Rgba));
        // The eight-byte signature that every PNG starts with.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // The header chunk follows the signature: 8 bytes of signature, 4 of length and 4 of type
        // put the width at offset 16 and the height at 20, both big-endian.
        Assert.Equal(width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>
    /// Any side other than "monster" gives the human frames.
    /// </summary>
    private static IReadOnlyList<Sprite> Walker(string side, int kind) => side == "monster" ? Art.MonsterFrames[kind] : Art.HumanFrames[kind];

    /// <summary>
    /// Compares raw bytes, so one differing channel in one pixel is enough to pass. Tests that need
    /// a difference a player can see use MaskDifference or ColourDistance as well.
    /// </summary>
    private static void AssertPairwiseDistinct(IReadOnlyList<Sprite> sprites)
    {
        for (var a = 0; a < sprites.Count; a++)
            for (var b = a + 1; b < sprites.Count; b++)
                Assert.False(sprites[a].Pixels.AsSpan().SequenceEqual(sprites[b].Pixels), $"{sprites[a].Name} looks like {sprites[b].Name}");
    }

    /// <summary>
    /// Four bytes per pixel, row by row from the top, alpha last: in a sprite 10 wide, x = 3 and y
    /// = 2 give (20 + 3) * 4 + 3 = 95. Coordinates are not checked here; Covers does that for its
    /// callers.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    /// <summary>
    /// Counts each pixel that is not fully transparent, so translucent ones are included.
    /// </summary>
    private static int OpaqueCount(Sprite s) => Enumerable.Range(0, s.Width * s.Height).Count(i => s.Pixels[i * 4 + 3] > 0);

    /// <summary>
    /// Plain average of the three channels over the whole sprite, with alpha ignored: (30, 60, 90)
    /// counts as 60. It suits the backdrops, which have no fully transparent pixels.
    /// </summary>
    private static double Brightness(Sprite s) =>
        Enumerable.Range(0, s.Width * s.Height).Average(i => (s.Pixels[i * 4] + s.Pixels[i * 4 + 1] + s.Pixels[i * 4 + 2]) / 3.0);

    /// <summary>The commonest colour of a sprite, leaving out its dark outline and skin tones.</summary>
    private static (int R, int G, int B) MainColour(Sprite s) =>
        Colours(s).Where(c => c.R + c.G + c.B > 150 && !IsSkin(c)).GroupBy(c => c).MaxBy(g => g.Count())!.Key;

    /// <summary>
    /// Averages each channel separately and drops the fraction, so 10.5 becomes 10. A sprite with
    /// no visible pixel makes Average throw.
    /// </summary>
    private static (int R, int G, int B) MeanColour(Sprite s)
    {
        var colours = Colours(s).ToList();
        return ((int)colours.Average(c => c.R), (int)colours.Average(c => c.G), (int)colours.Average(c => c.B));
    }

    /// <summary>
    /// Skips fully transparent pixels, whose stored colour is not seen. Translucent ones count with
    /// their stored colour, not blended with anything.
    /// </summary>
    private static IEnumerable<(int R, int G, int B)> Colours(Sprite s) =>
        Enumerable.Range(0, s.Width * s.Height).Where(i => s.Pixels[i * 4 + 3] > 0)
            .Select(i => ((int)s.Pixels[i * 4], (int)s.Pixels[i * 4 + 1], (int)s.Pixels[i * 4 + 2]));

    /// <summary>
    /// The bounds are exclusive: (230, 180, 140) is skin, while (230, 180, 90) is not because its
    /// blue is too low. MainColour drops these colours, so a sprite made only of skin and dark
    /// tones would leave it nothing to pick and it would throw.
    /// </summary>
    private static bool IsSkin((int R, int G, int B) c) => c.R > 200 && c.G is > 140 and < 215 && c.B is > 100 and < 175;

    /// <summary>
    /// Straight-line distance in RGB, at most about 441. Differences of 30, 40 and 0 give 50, which
    /// passes a limit of 40 but not one of 60.
    /// </summary>
    private static double ColourDistance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    /// <summary>Share of pixels, in the union of both shapes, that only one of them covers (sprites aligned by their centres).</summary>
    private static double MaskDifference(Sprite a, Sprite b)
    {
        // Both sprites are laid in a box as large as the larger width and the larger height, so
        // neither is cut off.
        var w = Math.Max(a.Width, b.Width);
        var h = Math.Max(a.Height, b.Height);
        int union = 0, either = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Moves box coordinates into the sprite: in a box 10 wide, a sprite 6 wide starts
                // at x = 2. An odd difference rounds down, which leaves the sprite half a pixel
                // off centre.
                var inA = Covers(a, x - (w - a.Width) / 2, y - (h - a.Height) / 2);
                var inB = Covers(b, x - (w - b.Width) / 2, y - (h - b.Height) / 2);
                if (inA || inB) union++;
                if (inA != inB) either++;
            }
        // 0 for equal shapes and 1 for shapes that never overlap; 30 differing pixels in a union
        // of 200 give 0.15. Two blank sprites give NaN, which fails any "greater than" check.
        return either / (double)union;
    }

    /// <summary>
    /// The bounds are tested before Alpha is called, since an x past the edge would read a pixel
    /// from a neighbouring row.
    /// </summary>
    private static bool Covers(Sprite s, int x, int y) => x >= 0 && y >= 0 && x < s.Width && y < s.Height && Alpha(s, x, y) > 0;
}
