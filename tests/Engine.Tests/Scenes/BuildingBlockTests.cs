/*
 * Loads scenes put together from includes and placed templates and checks the objects that come
 * out, or the error when a piece is wrong. Each test writes its JSON into a TempContent, and
 * Loader builds a SceneLoader over it with a new runtime and registry. Successful loads are
 * examined through the returned roots, and events are invoked to see which objects they are bound
 * to. Failed loads come from the Faults table and must end in a SceneLoadException that names the
 * place of the fault.
 */
namespace Schoolyard.Engine.Tests;

/// <summary>Scenes made of pieces: included files of objects, overrides inside placed templates, required references.</summary>
public class BuildingBlockTests
{
    /// <summary>
    /// Its Everything sets both Count and Other, so an override that names only Other shows what is
    /// kept and what is replaced.
    /// </summary>
    private const string Panel = """
    { "name": "Panel", "children": [ { "name": "Card", "children": [ { "name": "Ok", "components": [ { "type": "Everything", "Count": 2, "Other": "Card" } ] } ] } ] }
    """;

    /// <summary>
    /// Leaves the required Wired.Target unset: whoever places it must fill it in, and some Faults
    /// rows do not.
    /// </summary>
    private const string Socket = """{ "name": "Socket", "components": [ { "type": "Wired" } ] }""";

    private static SceneLoader Loader(TempContent content) => new(content.Store, new LoopFixture().Runtime.Services.Types, new AssetRegistry());

    [Fact]
    public void Included_files_build_in_the_scene_scope_and_overrides_reach_inside_a_placed_template()
    {
        using var content = new TempContent()
            .Scene("Town", """
            { "objects": [
              { "name": "Managers", "components": [ { "type": "Everything" } ] },
              { "include": "Town/Streets" },
              { "name": "Levels", "children": [ { "include": "Town/Level0" } ] },
              { "template": "Panel", "name": "Hud", "overrides": {
                  "Card/Ok": { "active": false, "components": [ { "type": "Everything", "Other": "Managers",
                    "OnFire": [ { "target": "Levels/Level0", "method": "SetActive", "arg": false } ] } ] } } },
              { "template": "Socket", "components": [ { "type": "Wired", "Target": "Managers", "Legs": [ { "At": "Levels/Level0/Start" } ] } ] },
            ] }
            """)
            .Include("Town/Streets", """{ "objects": [ { "name": "Street", "components": [ { "type": "Everything", "Other": "Levels/Level0" } ] } ] }""")
            .Include("Town/Level0", """{ "objects": [ { "name": "Level0", "children": [ { "name": "Start" } ] } ] }""")
            .Template("Panel", Panel)
            .Template("Socket", Socket);

        var roots = Loader(content).LoadScene("Town");

        // An include is replaced, at its own position, by the objects in its file: Street stands
        // between Managers and Levels, with nothing for the include itself. The last template is
        // placed without a name and keeps its own, Socket.
        Assert.Equal(["Managers", "Street", "Levels", "Hud", "Socket"], roots.Select(r => r.Name));
        var level = roots[2].Transform.Find("Level0")!.SceneObject;
        // Street comes from one included file and points at an object from another that is listed
        // later, so names are looked up across the whole scene, not file by file.
        Assert.Same(level, roots[1].GetComponent<Everything>()!.Other);
        var ok = roots[3].Transform.Find("Card/Ok")!.SceneObject;
        // One component, not two: the override of the same type is merged into the one from the
        // template.
        var okThing = Assert.Single(ok.Components.OfType<Everything>());
        // Count 2 is left from the template, the inactive state comes from the override.
        Assert.Equal((2, false), (okThing.Count, ok.ActiveSelf));
        Assert.Same(roots[0], okThing.Other);
        // The event was wired in an override inside the template, yet its target path is one of
        // the scene's.
        okThing.OnFire.Invoke();
        Assert.False(level.ActiveSelf);
        var wired = roots[4].GetComponent<Wired>()!;
        Assert.Same(roots[0], wired.Target);
        // Left out of the JSON without a fault, unlike Target, which is required.
        Assert.Null(wired.Optional);
    }

    [Fact]
    public void Each_placement_of_a_template_is_its_own_copy_with_references_inside_it_and_its_own_overrides()
    {
        // Both Other and the event name Card/Ok as seen from the kit's own root, so the same text
        // must lead to a different object in each placement.
        const string kit = """
        { "name": "Kit", "children": [
          { "name": "Card", "components": [ { "type": "Everything", "Count": 2, "Words": ["a"], "Steps": [ { "Time": 1 } ],
              "Other": "Card/Ok", "OnFire": [ { "target": "Card/Ok", "method": "SetActive", "arg": false } ] } ],
            "children": [ { "name": "Ok" } ] } ] }
        """;
        using var content = new TempContent()
            .Scene("Yard", """
            { "objects": [
              { "template": "Kit", "name": "A" },
              { "template": "Kit", "name": "B", "overrides": { "Card": { "components": [ { "type": "Everything", "Count": 5 } ] } } },
              { "template": "Kit", "name": "C" },
            ] }
            """)
            .Template("Kit", kit);

        var roots = Loader(content).LoadScene("Yard");

        var things = roots.Select(r => r.Transform.Find("Card")!.SceneObject.GetComponent<Everything>()!).ToArray();
        Assert.Equal([2, 5, 2], things.Select(t => t.Count));
        for (var i = 0; i < roots.Count; i++)
        {
            var ok = roots[i].Transform.Find("Card/Ok")!.SceneObject;
            Assert.Same(ok, things[i].Other);
            // Switches off the Ok of this copy. The loop below looks at later copies only, since
            // earlier ones were already switched off in their own turn.
            things[i].OnFire.Invoke();
            Assert.False(ok.ActiveSelf);
            // The other copies' objects are untouched by this one's event.
            for (var j = i + 1; j < roots.Count; j++) Assert.True(roots[j].Transform.Find("Card/Ok")!.SceneObject.ActiveSelf);
        }
        // Lists and records are copied, not shared between placements.
        things[0].Words.Add("b");
        things[0].Steps[0].Time = 9;
        // A and C take the kit unchanged, so a shared list would show A's added word and new time
        // in C.
        Assert.Equal(["a"], things[2].Words);
        Assert.Equal(1, things[2].Steps[0].Time);
        Assert.NotSame(things[0].Steps, things[2].Steps);
    }

    /// <summary>
    /// A null object or field means that part is not checked; file and problem need only be
    /// contained in what the exception reports, while object and field must match exactly. The file
    /// is the one where the fault is written: an unknown type in Town/Bad is reported there, but an
    /// include of the absent Town/Gone is reported in the scene that asks for it.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Faults => new()
    {
        // scene, file named, object, field, problem
        { """{ "objects": [ { "name": "L", "children": [ { "include": "Town/Bad" } ] } ] }""",
            "scenes/Town/Bad.objects.json", "L/X", "components[0]", "unknown type 'Nope'" },
        { """{ "objects": [ { "name": "L", "children": [ { "include": "Town/Ghostly" } ] } ] }""",
            "scenes/Town/Ghostly.objects.json", "L/Y", "Everything.Other", "no object 'Ghost'" },
        { """{ "objects": [ { "name": "L", "children": [ { "include": "Town/Gone" } ] } ] }""",
            "scenes/Faulty.scene.json", "L", null, "Town/Gone.objects.json not found" },
        { """{ "objects": [ { "include": "../prefabs/Panel" } ] }""", "scenes/Faulty.scene.json", null, null, "not a name inside the scenes folder" },
        { """{ "objects": [ { "include": "/etc/passwd" } ] }""", "scenes/Faulty.scene.json", null, null, "not a name inside the scenes folder" },
        { """{ "objects": [ { "include": "Town/Loop" } ] }""", "scenes/Town/Loop.objects.json", null, null, "includes itself" },
        { """{ "objects": [ { "include": "Town/Streets", "name": "S" } ] }""", "scenes/Faulty.scene.json", null, null, "holds only \"include\"" },
        { """{ "objects": [ { "template": "Panel", "overrides": { "Card/Nope": { "active": false } } } ] }""",
            "scenes/Faulty.scene.json", "Panel", null, "no object 'Card/Nope'" },
        { """{ "objects": [ { "template": "Panel", "overrides": { "Card": { "name": "Other" } } } ] }""",
            "scenes/Faulty.scene.json", "Panel/Card", null, "cannot change 'name'" },
        { """{ "objects": [ { "name": "Plain", "overrides": { } } ] }""", "scenes/Faulty.scene.json", "Plain", null, "belongs on a template instance" },
        { """{ "objects": [ { "name": "W", "components": [ { "type": "Wired" } ] } ] }""",
            "scenes/Faulty.scene.json", "W", "Wired.Target", "required, but not set (a SceneObject)" },
        { """{ "objects": [ { "name": "W", "components": [ { "type": "Wired", "Target": null } ] } ] }""",
            "scenes/Faulty.scene.json", "W", "Wired.Target", "required, but not set" },
        { """{ "objects": [ { "name": "W", "components": [ { "type": "Wired", "Target": "W", "Points": ["W", null] } ] } ] }""",
            "scenes/Faulty.scene.json", "W", "Wired.Points[1]", "required, but not set (a Transform)" },
        { """{ "objects": [ { "name": "W", "components": [ { "type": "Wired", "Target": "W", "Legs": [ { "Maybe": "W" } ] } ] } ] }""",
            "scenes/Faulty.scene.json", "W", "Wired.Legs[0].At", "required, but not set (a Transform)" },
        // A placed template that nobody wires is the fault of the file that placed it.
        { """{ "objects": [ { "name": "L", "children": [ { "include": "Town/Sockets" } ] } ] }""",
            "scenes/Town/Sockets.objects.json", "L/Socket", "Wired.Target", "required, but not set" },
        // Kept for code to copy, nothing else will set it.
        { """{ "objects": [ { "name": "E", "components": [ { "type": "Everything", "Template": { "template": "Socket" } } ] } ] }""",
            "prefabs/Socket.prefab.json", "Socket", "Wired.Target", "required, but not set" },
        { """{ "objects": [ { "template": "Deep0" } ] }""", "scenes/Faulty.scene.json", "Deep0", null, $"templates nest more than {SceneLoader.MaxNesting} deep" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_any_piece_is_refused_naming_the_file_it_is_in(string scene, string file, string? objectPath, string? field, string problem)
    {
        // The pieces are written for every row, but a broken one matters only when the row's scene
        // reaches it.
        using var content = new TempContent()
            .Scene("Faulty", scene)
            .Include("Town/Bad", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""")
            .Include("Town/Ghostly", """{ "objects": [ { "name": "Y", "components": [ { "type": "Everything", "Other": "Ghost" } ] } ] }""")
            .Include("Town/Streets", """{ "objects": [ { "name": "Street" } ] }""")
            .Include("Town/Loop", """{ "objects": [ { "include": "Town/Loop" } ] }""")
            .Include("Town/Sockets", """{ "objects": [ { "template": "Socket" } ] }""")
            .Template("Panel", Panel)
            .Template("Socket", Socket);
        // Writes MaxNesting + 2 templates, each placing the next. The last one names a template
        // that is not written, so the chain must be long enough for the depth limit to be reported
        // before that gap is met.
        for (var i = 0; i <= SceneLoader.MaxNesting + 1; i++)
            content.Template($"Deep{i}", $$"""{ "name": "D", "children": [ { "template": "Deep{{i + 1}}" } ] }""");

        var e = Assert.Throws<SceneLoadException>(() => Loader(content).LoadScene("Faulty"));

        Assert.Contains(problem, e.Message);
        Assert.Contains(file, e.File);
        if (objectPath is not null) Assert.Equal(objectPath, e.ObjectPath);
        if (field is not null) Assert.Equal(field, e.Field);
    }
}
