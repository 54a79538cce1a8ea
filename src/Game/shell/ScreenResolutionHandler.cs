namespace Schoolyard.Game;

/// <summary>Fits every canvas of the scene to wide screens once, as the scene starts.</summary>
public sealed class ScreenResolutionHandler : Component
{
    public override void OnStart() => setMultiResolutionScreens();

    /// <summary>Wide screens fit the canvases more to their height, so nothing laid out for 16:9 runs off the sides.</summary>
    public void setMultiResolutionScreens()
    {
        var aspect = Screen.Width / (float)Screen.Height;
        foreach (var canvas in RuntimeOrThrow.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler is null) continue;
            // Float thresholds: an aspect of exactly 1.7 (say 1700 x 1000) must not count as wider than 1.7.
            if (aspect > 2.0f) scaler.MatchWidthOrHeight = 1f;
            else if (aspect > 1.7f) scaler.MatchWidthOrHeight = 0.8f;
        }
    }
}
