namespace CapsuleGuard.Desktop;

/// <summary>
/// Tells when the window loses the player's attention: it had the keyboard focus at the last look
/// and now has not, or has been minimised. A window that never had the focus (under a bare X server
/// with no window manager, say) never loses it.
/// </summary>
internal sealed class FocusWatch
{
    private bool hadFocus;

    /// <summary>Takes this frame's look at the window; true in the frame the attention went.</summary>
    public bool Lost(bool isFocused, bool isMinimised)
    {
        var hasFocus = isFocused && !isMinimised;
        var lost = hadFocus && !hasFocus;
        hadFocus = hasFocus;
        return lost;
    }
}
