/*
 * Builds a HeadlessHost for a test and puts objects into its runtime. The journal is static, so
 * the constructor clears what an earlier test left, and TakeJournal empties it at each read.
 */
namespace Schoolyard.Engine.Tests;

/// <summary>A fresh headless loop with an empty scene, stepping at 0.01 s so timings read as round numbers.</summary>
public sealed class LoopFixture
{
    public LoopFixture(ContentStore? content = null)
    {
        Recorder.Journal.Clear();
        // This assembly's types are registered too, so scene files can name test components such
        // as Recorder.
        Host = new HeadlessHost(new RuntimeServices
        {
            Content = content,
            Types = new TypeRegistry([typeof(Component).Assembly, typeof(LoopFixture).Assembly]),
        }, fixedDelta: 0.01f);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public SceneObject Add(string name, bool active = true, params Component[] components)
    {
        var obj = new SceneObject(name);
        // Switched off before the runtime sees it, so no enable call slips out.
        if (!active) obj.SetActive(false);
        foreach (var c in components) obj.AddComponent(c);
        Runtime.AddObject(obj);
        return obj;
    }

    public List<string> TakeJournal()
    {
        var copy = Recorder.Journal.ToList();
        Recorder.Journal.Clear();
        return copy;
    }
}
