/*
 * Loads scenes and templates from JSON written to a temporary folder and checks the objects that
 * come out, or the error when they cannot be built. The Rich scene and the Crate template together
 * use the kinds of value, reference and handler that the first two tests examine, one on the
 * loaded scene and one on copies of the template. Another test follows the order of lifecycle
 * calls when one scene replaces another. The last runs each row of BrokenFiles through a bare
 * SceneLoader and then through the runtime, which must keep its current scene. Loop prepares the
 * runtime they share in form, one for each test.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests;

public class SceneLoaderTests
{
    /// <summary>
    /// The tests lean on details here: Spot starts inactive so that a handler can switch it on,
    /// Thing's handlers target Thing itself, and Crate1 gives Count again to override the template.
    /// The comment and trailing commas are part of the data, so a loader that refused them would
    /// fail every test using this scene.
    /// </summary>
    private const string Rich = """
    {
      // comments and trailing commas are allowed
      "objects": [
        { "name": "Hud", "children": [ { "name": "Title", "components": [ { "type": "TextLabel", "Text": "Hi" } ] } ] },
        { "name": "Spot", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2, "tag": "Player", "active": false },
        {
          "name": "Thing",
          "components": [
            {
              "type": "Everything",
              "Count": 3, "Speed": 1.5, "Flag": true, "Label": "x", "Mood": "Angry",
              "Offset": [1, 2, 3], "Tint": "#FF000080",
              "Numbers": [1, 2], "Words": ["a", "b"],
              "Steps": [ { "Time": 2, "OnEvent": [ { "target": "Thing", "component": "Everything", "method": "Bump" } ] } ],
              "Other": "Hud", "Spot": "Spot", "Text": "Hud/Title",
              "AnyComponent": { "object": "Hud/Title", "component": "TextLabel" },
              "Template": { "template": "Crate" },
              "Sound": "beep",
              "secret": "s3",
              "OnFire": [
                { "target": "Thing", "component": "Everything", "method": "Take", "arg": 5 },
                { "target": "Thing", "component": "Everything", "method": "Take", "arg": "five" },
                { "target": "Thing", "component": "Everything", "method": "TakeObject", "arg": "Spot" },
                { "target": "Spot", "method": "SetActive", "arg": true },
              ],
            },
          ],
        },
        { "template": "Crate", "name": "Crate1", "position": [5, 0, 0], "components": [ { "type": "Everything", "Count": 9 } ] },
      ]
    }
    """;

    /// <summary>
    /// Names in here are looked up from the crate itself: "Lid" is its own child and "." is its
    /// root. The handler turns the lid off, which lets a test see whose lid a copy's handler
    /// reaches.
    /// </summary>
    private const string Crate = """
    {
      "name": "Crate",
      "components": [ { "type": "Everything", "Count": 1, "Other": "Lid", "Spot": ".", "OnFire": [ { "target": "Lid", "method": "SetActive", "arg": false } ] } ],
      "children": [ { "name": "Lid", "components": [ { "type": "MeshRenderer", "Mesh": "Cube" } ] } ]
    }
    """;

    /// <summary>
    /// The clip "beep" must be registered before Rich is loaded, since a sound name that matches no
    /// registered clip makes the load fail.
    /// </summary>
    private static LoopFixture Loop(TempContent content)
    {
        var f = new LoopFixture(content.Store);
        f.Runtime.Assets.Register(new AudioClip([0f, 0.5f, 0f]) { Name = "beep" });
        return f;
    }

    [Fact]
    public void Every_kind_of_value_reference_and_handler_is_built_from_data()
    {
        using var content = new TempContent().Scene("Rich", Rich).Template("Crate", Crate);
        var f = Loop(content);
        // The second argument puts the loader's own error into the test output when the load
        // returns false.
        Assert.True(f.Runtime.LoadSceneNow("Rich"), f.Runtime.SceneError);

        var thing = f.Runtime.Find("Thing")!.GetComponent<Everything>()!;
        var spot = f.Runtime.Find("Spot")!;
        Assert.Equal((3, 1.5f, true, "x", Mood.Angry), (thing.Count, thing.Speed, thing.Flag, thing.Label, thing.Mood));
        Assert.Equal(new Vector3(1, 2, 3), thing.Offset);
        // The last pair of digits in "#FF000080" is alpha: 0x80 is 128, so 128 / 255, about 0.502,
        // compared to three decimals.
        Assert.Equal(128 / 255f, thing.Tint.A, 3);
        Assert.Equal([1, 2], thing.Numbers);
        Assert.Equal(["a", "b"], thing.Words);
        // The field behind this is private and can be set from data because it carries SceneField.
        Assert.Equal("s3", thing.Secret);
        Assert.Same(f.Runtime.Find("Hud"), thing.Other);
        Assert.Same(spot.Transform, thing.Spot);
        Assert.Same(f.Runtime.Find("Hud/Title")!.GetComponent<TextLabel>(), thing.Text);
        // Text was given as a path alone and AnyComponent as an object with a component name. A
        // field of the base type Component does not say which component is meant, so the data has
        // to.
        Assert.Same(thing.Text, thing.AnyComponent);
        Assert.Equal("beep", thing.Sound!.Name);
        // The single number 2 for scale fills all three axes. ActiveSelf must be checked before
        // OnFire runs, because its last handler activates Spot.
        Assert.Equal(("Player", false, new Vector3(2)), (spot.Tag, spot.ActiveSelf, spot.Transform.LocalScale));
        Assert.Equal(90f, spot.Transform.LocalEulerAngles.Y, 3);

        thing.OnFire.Invoke();
        // Both handlers name the method Take; the kind of the argument picks the overload, so 5
        // goes to the int one and "five" to the string one.
        Assert.Equal((5, "five"), (thing.Received, thing.ReceivedText));
        // The argument was the string "Spot" too, but TakeObject takes a SceneObject, so it was
        // resolved to the object of that name.
        Assert.Same(spot, thing.ReceivedObject);
        Assert.True(spot.ActiveSelf);
        thing.Steps[0].OnEvent.Invoke();
        // Take left 5 in Received and Bump, called from the nested record's own event list, adds
        // 1.
        Assert.Equal(6, thing.Received);

        // A template instance takes the scene's values over the template's; its inner references stay inside it.
        var crate = f.Runtime.Find("Crate1")!;
        var crateThing = crate.GetComponent<Everything>()!;
        Assert.Equal(9, crateThing.Count);
        Assert.Same(crate.Transform.Find("Lid")!.SceneObject, crateThing.Other);
        Assert.Same(crate.Transform, crateThing.Spot);
        // The scene's Everything entry was merged into the template's component of that type, not
        // added as a second one.
        Assert.Single(crate.Components.OfType<Everything>());
    }

    [Fact]
    public void A_copy_of_a_template_points_at_its_own_parts_and_shares_outside_ones()
    {
        using var content = new TempContent().Scene("Rich", Rich).Template("Crate", Crate);
        var f = Loop(content);
        Assert.True(f.Runtime.LoadSceneNow("Rich"));
        var thing = f.Runtime.Find("Thing")!.GetComponent<Everything>()!;
        // A template held by a field belongs to no runtime, so it is a pattern to copy and not an
        // object in the scene.
        Assert.Null(thing.Template!.Runtime);

        var a = SceneObject.Instantiate(thing.Template);
        var b = SceneObject.Instantiate(thing.Template);
        var ea = a.GetComponent<Everything>()!;
        Assert.NotSame(a, b);
        Assert.Same(a.Transform.Find("Lid")!.SceneObject, ea.Other);
        // Three crates now exist, two copies and the template. If the handler's target had not
        // been moved to the copy's own lid, this call would switch off one of the other lids.
        ea.OnFire.Invoke();
        Assert.False(a.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        Assert.True(b.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        Assert.True(thing.Template.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        // Unlike the template, the copy has joined the running objects.
        Assert.Contains(a, f.Runtime.Objects);
    }

    [Fact]
    public void Loading_a_scene_keeps_survivors_destroys_the_rest_and_starts_the_new_before_its_first_frame()
    {
        using var content = new TempContent()
            .Scene("One", """{ "objects": [ { "name": "Old", "components": [ { "type": "Recorder" } ] }, { "name": "Keeper", "components": [ { "type": "Recorder" } ] } ] }""")
            .Scene("Two", """{ "objects": [ { "name": "New", "components": [ { "type": "Recorder" } ] } ] }""");
        var f = Loop(content);
        Assert.True(f.Runtime.LoadSceneNow("One"));
        var keeper = f.Runtime.Find("Keeper")!;
        var old = f.Runtime.Find("Old")!;
        keeper.DontDestroyOnLoad();
        f.Host.Step();
        // Empties the journal, so the creation and first frame of scene One do not show in the
        // lists compared below.
        f.TakeJournal();

        SceneManager.LoadScene("Two");
        // LoadScene only asks for the change; the old scene stays active until the next step
        // carries it out.
        Assert.Equal("One", SceneManager.ActiveSceneName);
        f.Host.Step();
        // The old scene gets its full frame first, then the swap happens: Old is torn down before
        // New is created, and Keeper has no entry in the swap. New reaches Start here but has no
        // Update until the following step.
        Assert.Equal(
            ["Old.Update", "Keeper.Update", "Old.LateUpdate", "Keeper.LateUpdate",
             "Old.Disable", "Old.Destroy", "New.Create", "New.Enable", "New.Start"],
            f.TakeJournal());
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.False(old.IsAlive());
        Assert.True(keeper.IsAlive());
        f.Host.Step();
        Assert.Equal(["Keeper.Update", "New.Update", "Keeper.LateUpdate", "New.LateUpdate"], f.TakeJournal());
    }

    /// <summary>
    /// Each row holds the file, part of the problem, the object path and the field; null leaves
    /// that column unchecked. Paths join nested names, as in "A/B", and fields start with the
    /// component type, with indexes from 0, so the 2.5 in [1, 2.5] is "Everything.Numbers[1]". With
    /// two objects named A, the error falls on B, whose reference cannot choose between them. An
    /// object without a name is reported by its template's, as with "Missing".
    /// </summary>
    public static TheoryData<string, string, string?, string?> BrokenFiles => new()
    {
        { """{ "objects": [ { "name": "A" ,, } ] }""", "syntax error at line 1", null, null },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "unknown type 'Nope'", "A", "components[0]" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Everything", "Cuont": 1 } ] } ] } ] }""", "has no field 'Cuont'", "A/B", "Everything.Cuont" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Count": "three" } ] } ] }""", "expected a whole number, found the string \"three\"", "A", "Everything.Count" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Numbers": [1, 2.5] } ] } ] }""", "expected a whole number", "A", "Everything.Numbers[1]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Other": "Ghost" } ] } ] }""", "reference to nothing: no object 'Ghost'", "A", "Everything.Other" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Text": "A" } ] } ] }""", "object 'A' has no TextLabel", "A", "Everything.Text" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Sound": "boop" } ] } ] }""", "no AudioClip named 'boop'", "A", "Everything.Sound" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "OnFire": [ { "target": "A", "component": "Everything", "method": "Fire" } ] } ] } ] }""", "no public method 'Fire' on Everything", "A", "Everything.OnFire[0]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "OnFire": [ { "target": "A", "component": "Everything", "method": "Take" } ] } ] } ] }""", "takes an argument", "A", "Everything.OnFire[0]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "OnFire": [ { "target": "A", "component": "Everything", "method": "Bump", "arg": 1 } ] } ] } ] }""", "takes no argument", "A", "Everything.OnFire[0]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "OnFire": [ { "target": "A", "method": "SetActive", "arg": "yes" } ] } ] } ] }""", "expected true or false", "A", "Everything.OnFire[0].arg" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "Steps": [ { "Time": 1, "OnEvent": [ { "target": "Nobody", "method": "SetActive", "arg": true } ] } ] } ] } ] }""", "no object 'Nobody'", "A", "Everything.Steps[0].OnEvent[0].target" },
        { """{ "objects": [ { "name": "A" }, { "name": "A" }, { "name": "B", "components": [ { "type": "Everything", "Other": "A" } ] } ] }""", "ambiguous reference", "B", "Everything.Other" },
        { """{ "objects": [ { "name": "A", "colour": "red" } ] }""", "unknown key 'colour'", "A", null },
        { """{ "objects": [ { "template": "Missing" } ] }""", "prefabs/Missing.prefab.json: file not found", "Missing", null },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_whole_with_the_place_named(string json, string problem, string? objectPath, string? field)
    {
        using var content = new TempContent().Scene("Good", """{ "objects": [ { "name": "Keep" } ] }""").Scene("Bad", json);
        var f = Loop(content);
        // Good has to be running first, so that there is a scene for the failed load to leave
        // untouched.
        Assert.True(f.Runtime.LoadSceneNow("Good"));

        // Loading directly gives the exception itself, with its object path and field; the runtime
        // below turns the same failure into false and a text in SceneError.
        var e = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Store, f.Runtime.Services.Types, f.Runtime.Assets).LoadScene("Bad"));
        Assert.Contains(problem, e.Problem);
        if (objectPath is not null) Assert.Equal(objectPath, e.ObjectPath);
        if (field is not null) Assert.Equal(field, e.Field);
        Assert.Contains(".json", e.Message);

        // The error is expected, so console output is off for this one call.
        Log.ToConsole = false;
        Assert.False(f.Runtime.LoadSceneNow("Bad"));
        Log.ToConsole = true;
        Assert.Contains(problem, f.Runtime.SceneError);
        Assert.Equal("Good", f.Runtime.ActiveSceneName);
        // The name of the scene alone would not show that its objects survived the failed load.
        Assert.NotNull(f.Runtime.Find("Keep"));
    }
}
