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
