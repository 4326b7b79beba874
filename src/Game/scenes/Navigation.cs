using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Game.Scenes;

/// <summary>Back to the main screen, by button or by Escape.</summary>
public sealed class ana_ekran_gidiş : Component
{
    public void ana_ekran() => World.LoadScene(SceneNames.AnaEkran);

    protected override void OnFrame()
    {
        if (World.Input.WasPressed(Key.Escape)) World.LoadScene(SceneNames.AnaEkran);
    }
}

/// <summary>Escape on the main screen quits the game.</summary>
public sealed class çıkış : Component
{
    protected override void OnFrame()
    {
        if (World.Input.WasPressed(Key.Escape)) World.RequestQuit();
    }
}

/// <summary>A restart button that goes back to the main screen.</summary>
public sealed class restart : Component
{
    public void Restart() => World.LoadScene(SceneNames.AnaEkran);
}

/// <summary>To the pattern menu.</summary>
public sealed class gidiş_desen : Component
{
    public void desen_gidiş1() => World.LoadScene(SceneNames.DesenCanvas);
}

/// <summary>Back to the pattern menu.</summary>
public sealed class desen : Component
{
    public void Geri_dön1() => World.LoadScene(SceneNames.DesenCanvas);
}

/// <summary>Back to the capsule-family carousel.</summary>
public sealed class geri_dön : Component
{
    public void Geri_dön1() => World.LoadScene(SceneNames.EngelCanvas);
}

/// <summary>To the capsule-family carousel.</summary>
public sealed class top_arka : Component
{
    public void engel_canvas() => World.LoadScene(SceneNames.EngelCanvas);
}

/// <summary>To the reward screen.</summary>
public sealed class ödüle_git : Component
{
    public void Geri_dön1() => World.LoadScene(SceneNames.Ödül);
}

/// <summary>To the special powers.</summary>
public sealed class özel_güçler : Component
{
    public void özel_güç_gidiş() => World.LoadScene(SceneNames.ÖzelGüç);
}

/// <summary>A developer button that proves the log works.</summary>
public sealed class deneme : Component
{
    public const string Line = "deneeeee meee";

    public void deneme1s() => Log.Debug(Line);
}

/// <summary>
/// To the opening story: the main screen's Story button replays it from the first line (the story
/// scene's own name is ours; the game also opens there until the story has been read).
/// </summary>
public sealed class hikaye_gidiş : Component
{
    public void hikaye() => World.LoadScene(SceneNames.Hikaye);
}

/// <summary>To the player's options.</summary>
public sealed class ayarlar_gidiş : Component
{
    public void ayarlar() => World.LoadScene(SceneNames.Ayarlar);
}

/// <summary>To the credits.</summary>
public sealed class hakkında_gidiş : Component
{
    public void hakkında() => World.LoadScene(SceneNames.Hakkında);
}

/// <summary>To the player's statistics.</summary>
public sealed class istatistik_gidiş : Component
{
    public void istatistik() => World.LoadScene(SceneNames.İstatistik);
}

/// <summary>The navigation component that loads each scene, made for a button that leads there.</summary>
public static class SceneWays
{
    /// <summary>Makes the component that loads <paramref name="target"/> and returns its button operation.</summary>
    public static Action To(World world, string target) => target switch
    {
        SceneNames.AnaEkran => world.Create("ana_ekran_gidiş").Add<ana_ekran_gidiş>().ana_ekran,
        SceneNames.DesenCanvas => world.Create("gidiş_desen").Add<gidiş_desen>().desen_gidiş1,
        SceneNames.EngelCanvas => world.Create("top_arka").Add<top_arka>().engel_canvas,
        SceneNames.Ödül => world.Create("ödüle_git").Add<ödüle_git>().Geri_dön1,
        SceneNames.ÖzelGüç => world.Create("özel_güçler").Add<özel_güçler>().özel_güç_gidiş,
        SceneNames.Hikaye => world.Create("hikaye_gidiş").Add<hikaye_gidiş>().hikaye,
        SceneNames.İstatistik => world.Create("istatistik_gidiş").Add<istatistik_gidiş>().istatistik,
        SceneNames.Ayarlar => world.Create("ayarlar_gidiş").Add<ayarlar_gidiş>().ayarlar,
        SceneNames.Hakkında => world.Create("hakkında_gidiş").Add<hakkında_gidiş>().hakkında,
        _ => throw new SceneConfigurationException($"No navigation button leads to '{target}': it is loaded by the game's own rules."),
    };
}
