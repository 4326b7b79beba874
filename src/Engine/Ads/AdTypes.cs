using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Ads;

/// <summary>
/// What an ad is asked for with. The game always sends a new request with these defaults: no
/// keywords, no test devices, no extras.
/// </summary>
public sealed record AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public IReadOnlyList<string> TestDevices { get; init; } = [];
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Bottom, Top }

/// <summary>
/// A banner's size in the service's size units. One size unit is one canvas pixel, so a banner
/// scales with the window like the rest of the picture.
/// </summary>
public readonly record struct AdSize(int Width, int Height, bool IsFullWidth)
{
    /// <summary>Height of the full-width banner on the 720-pixel canvas.</summary>
    public const int FullWidthHeight = 50;

    /// <summary>A banner of a chosen width and height.</summary>
    public static AdSize Custom(int width, int height) => new(width, height, IsFullWidth: false);

    /// <summary>The service's predefined smart banner: the screen's whole width, its height set by the screen.</summary>
    public static AdSize SmartBanner { get; } = new(0, FullWidthHeight, IsFullWidth: true);

    /// <summary>Where a banner of this size lies on the canvas: centred across, at the top or bottom edge.</summary>
    public Rect CanvasRect(AdPosition position)
    {
        var width = IsFullWidth ? Camera.CanvasWidth : Width;
        var height = (float)Height;
        var y = position == AdPosition.Top ? Camera.CanvasHeight - height : 0;
        return new Rect((Camera.CanvasWidth - width) / 2, y, width, height);
    }
}

/// <summary>The reward of a rewarded video: its kind and amount (the game uses neither).</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>Why an ad did not load or could not be shown.</summary>
public sealed class AdError(string message) : EventArgs
{
    public string Message { get; } = message;
}
