namespace CapsuleGuard.Game.Scenes;

/// <summary>The names the game loads its scenes by, exactly as registered.</summary>
public static class SceneNames
{
    public const string AnaEkran = "ana ekran";
    public const string Level1Bölüm = "level-1.bölüm";
    public const string DesenCanvas = "desen_canvas";
    public const string EngelCanvas = "engel_canvas";
    public const string Ödül = "ÖDÜL";
    public const string ÖzelGüç = "özel_güç";
    /// <summary>The opening story, typed line by line; the game opens here until it has been read.</summary>
    public const string Hikaye = "hikaye";
    /// <summary>The player's options: sound, display, controls and accessibility.</summary>
    public const string Ayarlar = "ayarlar";
    /// <summary>The player's lifetime statistics.</summary>
    public const string İstatistik = "istatistik";
    /// <summary>The credits: the game's name and version, what it is made with, where the player's files are.</summary>
    public const string Hakkında = "hakkında";
}
