namespace Schoolyard.Engine;

/// <summary>Loads scenes by name (at the end of the frame) and tells which one is running.</summary>
public static class SceneManager
{
    private static Runtime Rt => Runtime.Current ?? throw new InvalidOperationException("no running loop");

    public static void LoadScene(string name) => Rt.RequestScene(name);
    public static string ActiveSceneName => Rt.ActiveSceneName;
}
