using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Scenes;

/// <summary>
/// Tells the player once that the saved progress could not be read and was moved aside, so the game
/// started afresh: the main screen opens a notice with the file's new name. The key "ayrılan_dosya"
/// keeps the name once told, so the notice does not open again for the same file.
/// </summary>
public sealed class SavedProgressNotice : Component
{
    /// <summary>The notice; shown only while it has news.</summary>
    [Required] public SceneObject panel = null!;
    /// <summary>The moved file's name.</summary>
    [Required] public Label fileName = null!;
    /// <summary>The folder it is in.</summary>
    [Required] public Label folder = null!;

    protected override void OnStart()
    {
        var path = Prefs.SetAsidePath;
        if (path is null || Prefs.Get(Keys.AyrılanDosya) == path)
        {
            panel.SetActive(false);
            return;
        }
        fileName.Text = Path.GetFileName(path);
        folder.Text = "in " + Path.GetDirectoryName(path);
        panel.SetActive(true);
        Prefs.Set(Keys.AyrılanDosya, path);
    }

    /// <summary>The notice's OK button.</summary>
    public void Tamam() => panel.SetActive(false);
}
