/*
 * Checks the match weight that ScreenResolutionHandler gives canvas scalers at several window
 * sizes: 1 above an aspect of 2.0, 0.8 from there down to just above 1.7, and the scene's own 0.5
 * at 1.7 or less.
 */
namespace Schoolyard.Game.Tests;

public sealed class ScreenResolutionHandlerTests
{
    [Theory]
    [InlineData(2000, 1000, 0.8f)] // exactly 2.0 is not wider than 2.0
    [InlineData(2100, 1000, 1f)]
    [InlineData(1280, 720, 0.8f)]
    [InlineData(1700, 1000, 0.5f)] // exactly 1.7 keeps the scene's weight
    [InlineData(720, 1280, 0.5f)] // portrait
    public void EveryCanvasIsFittedToTheAspectActiveOrNot(int width, int height, float expected)
    {
        using var game = new GameHost(width: width, height: height);
        var shown = Canvas("Shown");
        var hidden = Canvas("Hidden");
        hidden.SetActive(false);
        // A canvas with no scaler: the handler has to pass over it without throwing.
        var bare = new SceneObject("Bare");
        bare.AddComponent<Canvas>();
        var fitter = new SceneObject("Fitter");
        fitter.AddComponent<ScreenResolutionHandler>();

        game.Build(shown, hidden, bare, fitter);

        Assert.Equal(expected, shown.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(expected, hidden.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    /// <summary>
    /// The starting weight of 0.5 is what the untouched cases expect, so the two must change
    /// together.
    /// </summary>
    private static SceneObject Canvas(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        return obj;
    }
}
