namespace Schoolyard.Engine;

/// <summary>Loads scenes by name (at the end of the frame) and tells which one is running.</summary>
public static class SceneManager
{
    private static Runtime Rt => Runtime.Current ?? throw new InvalidOperationException("no running loop");

    public static void LoadScene(string name) => Rt.RequestScene(name);
    /// <summary>Starts building the scene on a worker, so that its later load takes less of its frame.</summary>
    public static void PrepareScene(string name) => Rt.PrepareScene(name);
    public static string ActiveSceneName => Rt.ActiveSceneName;
}
