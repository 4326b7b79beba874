using System.Diagnostics.CodeAnalysis;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>
/// The capsule-family carousel: every frame it shows the family on show ("sağ_sol"), its arrows,
/// whether it is the chosen one ("selected"), and its lock by the saved level; the select button
/// stores the family on show as the chosen one. Values outside 0 to 3 leave the display as it was.
/// </summary>
public sealed class seçim1 : Component
{
    [Required] public Image top = null!;
    [Required] public Image gösterge = null!;
    [Required] public Label select = null!;
    /// <summary>Marker shown while the family on show is the chosen one.</summary>
    [Required] public SceneObject selected = null!;
    [Required] public SceneObject buton_sol = null!;
    [Required] public SceneObject buton_sağ = null!;
    [Required] public SceneObject seçim_buton = null!;
    [Required] public Sprite top1 = null!;
    [Required] public Sprite top2 = null!;
    [Required] public Sprite top3 = null!;
    [Required] public Sprite top4 = null!;
    [Required] public Sprite gösterge1 = null!;
    [Required] public Sprite gösterge2 = null!;
    [Required] public Sprite gösterge3 = null!;
    [Required] public Sprite gösterge4 = null!;
    [Required] public SceneObject kilit = null!;
    [Required] public Label kilit_text = null!;
    [Required] public SceneObject seçim_text = null!;

    /// <summary>The saved level that opens each family (0 to 3).</summary>
    public static int OpensAt(int family) => family * 20;

    /// <summary>The caption of a locked family's lock (families 1 to 3).</summary>
    public static string LockText(int family) => family switch
    {
        1 => "Level 20",
        2 => "Level 40",
        _ => "Level 60",
    };

    protected override void OnFrame()
    {
        var i = Prefs.Get(Keys.SağSol);
        if (i is < 0 or > 3) return;

        buton_sol.Require<Button>().Enabled = i != 0;
        buton_sağ.Require<Button>().Enabled = i != 3;
        top.Sprite = i switch { 0 => top1, 1 => top2, 2 => top3, _ => top4 };
        gösterge.Sprite = i switch { 0 => gösterge1, 1 => gösterge2, 2 => gösterge3, _ => gösterge4 };
        var isChosen = Prefs.Get(Keys.Selected) == i;
        selected.SetActive(isChosen);
        select.Text = isChosen ? "Selected" : "Select";

        if (Prefs.Get(Keys.KayıtlıLevel) >= OpensAt(i)) ShowOpen();
        else ShowLocked(LockText(i));
    }

    private void ShowOpen()
    {
        seçim_buton.Require<Button>().Enabled = true;
        kilit.SetActive(false);
        seçim_text.SetActive(true);
    }

    private void ShowLocked(string text)
    {
        seçim_buton.Require<Button>().Enabled = false;
        kilit.SetActive(true);
        seçim_text.SetActive(false);
        kilit_text.Text = text;
    }

    /// <summary>Select button: the family on show becomes the chosen one.</summary>
    public void selected1()
    {
        var i = Prefs.Get(Keys.SağSol);
        if (i is >= 0 and <= 3) Prefs.Set(Keys.Selected, i);
    }
}

/// <summary>Steps the carousel index by one; the arrows' enabling keeps it within 0 to 3.</summary>
public sealed class sağ_sol : Component
{
    public void ileri() => Prefs.Add(Keys.SağSol, 1);

    public void geri() => Prefs.Add(Keys.SağSol, -1);
}

/// <summary>
/// Steps the carousel index by one like <see cref="sağ_sol"/>, and plays the slide clips: the
/// carousel slides ("buton_sağ" forward, "buton_sol" back) and both arrows run "sıradaki" after a
/// step forward and "önceki" after a step back.
/// </summary>
public sealed class animasyon_kay_kay : Component
{
    public const string CarouselForward = "buton_sağ";
    public const string CarouselBack = "buton_sol";
    public const string ArrowNext = "sıradaki";
    public const string ArrowPrevious = "önceki";

    private ClipPlayer? animasyon;
    /// <summary>The next (right) arrow.</summary>
    [Required] public SceneObject buton = null!;
    /// <summary>The back (left) arrow.</summary>
    [Required] public SceneObject buton_geri = null!;
    private ClipPlayer? sıradaki;
    private ClipPlayer? önceki;

    protected override void OnStart() => CachePlayers();

    [MemberNotNull(nameof(animasyon), nameof(sıradaki), nameof(önceki))]
    private void CachePlayers()
    {
        animasyon = Owner.Require<ClipPlayer>();
        sıradaki = buton.Require<ClipPlayer>();
        önceki = buton_geri.Require<ClipPlayer>();
    }

    public void ileri1()
    {
        // An arrow pressed before the first frame started this component.
        if (animasyon is null || sıradaki is null || önceki is null) CachePlayers();
        Prefs.Add(Keys.SağSol, 1);
        animasyon.Play(CarouselForward);
        sıradaki.Play(ArrowNext);
        animasyon.Stop(CarouselBack);
        önceki.Stop(ArrowPrevious);
        önceki.Play(ArrowNext);
    }

    public void geri2()
    {
        if (animasyon is null || sıradaki is null || önceki is null) CachePlayers();
        Prefs.Add(Keys.SağSol, -1);
        animasyon.Stop(CarouselForward);
        sıradaki.Stop(ArrowNext);
        sıradaki.Play(ArrowPrevious);
        animasyon.Play(CarouselBack);
        önceki.Play(ArrowPrevious);
    }
}
