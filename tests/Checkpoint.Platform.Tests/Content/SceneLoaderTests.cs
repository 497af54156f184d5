/*
 * Checks how JSON scenes, templates, materials and pictures turn into live objects, and how faulty
 * data is reported. Each test writes its files into a ContentFolder, whose constructor arguments
 * name the scenes of the build list, opens a source on it and loads by index in that list. The
 * small component types declared here are the vocabulary the JSON uses, so their names, field
 * names and aliases are part of the test data. Tests that need button presses or a running scene
 * go through a HeadlessHost; the others inspect what the source returns.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Content;

public class SceneLoaderTests
{
    /// <summary>
    /// The JSON writes these member names, and the "unknown enum member" row expects them listed as
    /// "Slow, Quick", so renaming or reordering them breaks that message.
    /// </summary>
    public enum Mode
    {
        Slow,
        Quick,
    }

    [DeepCopy]
    public sealed class Step
    {
        public string name = "";
        public float seconds;
        /// <summary>
        /// Shows that references are also resolved inside list items of nested data, not only in a
        /// component's own fields.
        /// </summary>
        public Transform? point;
    }

    [DeepCopy]
    public sealed class Settings
    {
        /// <summary>
        /// The first scene gives settings without rounds and expects 3 afterwards, so a key left
        /// out of nested data must leave this initial value alone.
        /// </summary>
        public int rounds = 3;
        public List<Step> steps = new();
    }

    // fields set by scene data only
#pragma warning disable CS0649, IDE0044
    private sealed class Holder : Component
    {
        /// <summary>
        /// Takes whole JSON numbers only: the broken rows expect both "three" and 1.5 to be
        /// refused, with no parsing of text and no rounding.
        /// </summary>
        public int count;
        public float speed;
        public bool flag;
        public string? label;
        public Mode mode;
        public Vector3 offset;
        public Quaternion turn = Quaternion.Identity;
        public Color tint;
        public SceneObject? other;
        public Transform? point;
        /// <summary>
        /// A path that ends at an object is enough here, because the field's type selects the
        /// component; the load fails if that object has no Peer or if "#Type" names another type.
        /// </summary>
        public Peer? peer;
        /// <summary>
        /// Written as a template name and filled with the template itself, so no copy is made when
        /// the scene loads.
        /// </summary>
        public Template? spawn;
        /// <summary>
        /// The data may give the bare material name or { "material": name }; the first scene uses
        /// both forms for the same material.
        /// </summary>
        public Material? paint;
        public int[]? numbers;
        public List<Transform> points = new();
        public Settings settings = new();
        public JointSpring spring;
        public Vector3? maybe;
        /// <summary>
        /// Holds the picture's name, not its pixels, but the name is still checked: a missing png
        /// under pictures fails the load.
        /// </summary>
        [Picture] public string? sprite;
        /// <summary>
        /// Private, yet set from scene data under its own name thanks to the attribute; the Hidden
        /// property exists so that the test can read it back.
        /// </summary>
        [SceneField] private int hidden;

        /// <summary>
        /// A property rather than a field, to show that scene data can set this kind of member as
        /// well.
        /// </summary>
        public int Level { get; set; }

        public int Hidden => hidden;
    }

    private sealed class Peer : Component
    {
        /// <summary>
        /// Tells one Peer from another in the asserts: 2 on Hub's Arm, 5 on a crate's Lid, and 9
        /// where a scene overrides that Lid.
        /// </summary>
        public int value;
    }

    // renamed twice: scene data written for either earlier name still loads
    [SceneAlias("GadgetScr", "OldGadget")]
    [SceneRetired("gateIn")]
    private sealed class Gadget : Component
    {
        /// <summary>
        /// Both names lead to this one field, so a component that gives both is rejected as setting
        /// it twice.
        /// </summary>
        [SceneAlias("kbCount")]
        public int contrabandCount;

        [SceneAlias("partnerScr")]
        public Peer? partner;
    }

#pragma warning restore CS0649, IDE0044

    private sealed class Clicker : Component
    {
        public int total;
        public List<string> said = new();

        /// <summary>
        /// Both Add overloads take one argument, so a binding has to be matched by the argument's
        /// JSON type: [2] lands here and ["hi"] in the string overload. With [true] neither fits,
        /// and the expected message asks for the integer of this overload.
        /// </summary>
        public void Add(int amount) => total += amount;

        public void Add(string word) => said.Add(word);

        /// <summary>
        /// Private but still callable from a binding. Its second argument is a reference, and "."
        /// stands for the object that holds the Button, which is why the test expects "at@Go".
        /// </summary>
        private void Say(string word, Transform where) => said.Add($"{word}@{where.Name}");
    }

    /// <summary>
    /// Both references spell out the template's own root name, "Crate/Lid". They must still reach
    /// the right Lid once a scene has copied the crate under another name, so several tests depend
    /// on this exact path.
    /// </summary>
    private const string Crate = """
        { "object": { "name": "Crate", "tag": "Box",
          "components": [ { "type": "Holder", "label": "crate", "count": 1, "other": { "ref": "Crate/Lid" }, "peer": { "ref": "Crate/Lid" } } ],
          "children": [ { "name": "Lid", "position": [0, 1, 0], "components": [ { "type": "Peer", "value": 5 } ] } ] } }
        """;

    /// <summary>
    /// Covers each kind of field once in a single scene. Hub comes first and refers to Spot and
    /// Crate A, which are declared after it, so the load passes only if references are resolved
    /// after the objects they name exist.
    /// </summary>
    [Fact]
    public void A_scene_builds_objects_components_fields_and_references()
    {
        using var content = new ContentFolder("main")
            .Write("templates/crate.template.json", Crate)
            .Write("materials/props.json", """{ "materials": { "red": { "color": "#FF000080" } } }""")
            .Write("pictures/logo.png", "png")
            .Write("scenes/main.scene.json", """
                {
                  // comments are allowed
                  "objects": [
                    { "name": "Hub", "id": "hub", "tag": "MainCamera", "layer": "Car", "keep": true,
                      "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                      "components": [ { "type": "Holder",
                        "count": 4, "speed": 1.5, "flag": true, "label": "hub", "mode": "Quick", "offset": [1, 0, -1],
                        "turn": [0, 0, 90], "tint": [0, 1, 0, 0.5], "other": { "ref": "@spot" }, "point": { "ref": "Hub/Arm#Transform" },
                        "peer": { "ref": "Hub/Arm" }, "spawn": "crate", "paint": { "material": "red" }, "numbers": [1, 2, 3],
                        "points": [ { "ref": "." }, { "ref": "./Arm" } ], "Level": 9, "hidden": 11, "maybe": [0, 1, 0], "sprite": "logo",
                        "settings": { "steps": [ { "name": "go", "seconds": 0.5, "point": { "ref": "Crate A/Lid" } } ] },
                        "spring": { "spring": 10, "damper": 2, "targetPosition": 45 } } ],
                      "children": [ { "name": "Arm", "active": false, "components": [ { "type": "Peer", "value": 2 } ] } ] },
                    { "name": "Spot", "id": "spot", "components": [ { "type": "Holder", "paint": "red" } ] },
                    { "template": "crate", "name": "Crate A", "position": [5, 0, 0],
                      "components": [ { "type": "Holder", "count": 7 } ] }
                  ]
                }
                """);
        var source = content.Source();
        var roots = source.Load(0);

        Assert.Equal(["Hub", "Spot", "Crate A"], roots.Select(r => r.Name));
        var hub = roots[0];
        var arm = hub.Transform.GetChild(0).Object;
        Assert.Equal(("MainCamera", Layers.NameToLayer("Car"), true), (hub.Tag, hub.Layer, hub.KeepAcrossLoads));
        // Arm is inactive, and the asserts below still find it through references: being switched
        // off does not hide an object from path lookup.
        Assert.False(arm.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), hub.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), hub.Transform.LocalScale);
        // Rotations are compared by the angle between them with a small tolerance, because the
        // conversion from Euler angles leaves rounding errors that exact equality would trip over.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), hub.Transform.LocalRotation) < 0.01f);

        var h = hub.GetComponent<Holder>()!;
        Assert.Equal((4, 1.5f, true, "hub", Mode.Quick, 9, 11), (h.count, h.speed, h.flag, h.label, h.mode, h.Level, h.Hidden));
        Assert.Equal(new Vector3(1, 0, -1), h.offset);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 0, 90), h.turn) < 0.01f);
        Assert.Equal(new Color(0, 1, 0, 0.5f), h.tint);
        // Found by the id "spot", independent of the object's name and of its place in the file.
        Assert.Same(roots[1], h.other);
        Assert.Same(arm.Transform, h.point);
        Assert.Same(arm.GetComponent<Peer>(), h.peer);
        // Same instance, not an equal one: the scene and a direct LoadTemplate call share one
        // loaded template per name.
        Assert.Same(source.LoadTemplate("crate"), h.spawn);
        // Hub wrote { "material": "red" } and Spot wrote "red"; both must yield one shared
        // Material.
        Assert.Same(roots[1].GetComponent<Holder>()!.paint, h.paint);
        // The colour text "#FF000080" is read as red, green, blue, alpha. Its last pair,
        // hexadecimal 80, is 128, so alpha becomes 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.paint!.Color);
        Assert.Equal([1, 2, 3], h.numbers!);
        // "." is the object holding the Holder and "./Arm" its child, and the list keeps the order
        // of the data.
        Assert.Equal([hub.Transform, arm.Transform], h.points);
        Assert.Equal(new Vector3(0, 1, 0), h.maybe);
        Assert.Equal("logo", h.sprite);
        Assert.Equal(3, h.settings.rounds);
        Assert.Equal(("go", 0.5f), (h.settings.steps[0].name, h.settings.steps[0].seconds));
        // Here the path begins with "Crate A", the name given in the scene, although the Lid
        // itself comes from the template.
        Assert.Same(roots[2].Transform.Find("Lid"), h.settings.steps[0].point);
        Assert.Equal((10f, 2f, 45f), (h.spring.spring, h.spring.damper, h.spring.targetPosition));
    }

    /// <summary>
    /// Three copies of one template cover the three ways to vary it: changed values on the root, an
    /// added child, and an override of an existing child. After each, the template is checked to be
    /// unchanged, since all copies share it.
    /// </summary>
    [Fact]
    public void A_template_copy_takes_overrides_and_its_references_point_into_the_copy()
    {
        using var content = new ContentFolder("main")
            .Write("templates/crate.template.json", Crate)
            .Write("scenes/main.scene.json", """
                { "objects": [
                  { "template": "crate", "name": "Crate A", "position": [5, 0, 0], "components": [ { "type": "Holder", "count": 7 } ] },
                  { "template": "crate", "active": false, "children": [ { "name": "Extra" } ] },
                  { "template": "crate", "name": "Crate C", "children": [
                    { "override": "Lid", "position": [0, 2, 0], "components": [ { "type": "Peer", "value": 9 } ], "children": [ { "name": "Knob" } ] } ] } ] }
                """);
        var source = content.Source();
        var roots = source.Load(0);
        var template = source.LoadTemplate("crate");

        var a = roots[0];
        var h = a.GetComponent<Holder>()!;
        // The tag comes from the template, while the name and position come from the scene entry.
        Assert.Equal(("Crate A", "Box", new Vector3(5, 0, 0)), (a.Name, a.Tag, a.Transform.LocalPosition));
        // Values merge field by field: count is overridden to 7, and label keeps the template's
        // "crate".
        Assert.Equal((7, "crate"), (h.count, h.label));
        // The scene's Holder entry must change the Holder that came with the copy; a second
        // component here would mean it had been added instead.
        Assert.Single(a.Components);
        // The template says "Crate/Lid", but this root is now called "Crate A", so the reference
        // has to follow the copy's structure and not look for a root named Crate.
        Assert.Same(a.Transform.Find("Lid")!.Object, h.other);
        Assert.Same(a.Transform.Find("Lid")!.Object.GetComponent<Peer>(), h.peer);
        Assert.Equal(1, template.GetComponent<Holder>()!.count);

        var b = roots[1];
        // Without a name in the scene entry, the copy keeps the template's root name.
        Assert.Equal(("Crate", false), (b.Name, b.ActiveSelf));
        // An entry without "override" is a new child and goes after the children copied from the
        // template.
        Assert.Equal(["Lid", "Extra"], Enumerable.Range(0, b.Transform.ChildCount).Select(i => b.Transform.GetChild(i).Name));
        // Each copy must point at its own Lid; a shared one would let a change in one crate reach
        // another.
        Assert.NotSame(h.other, b.GetComponent<Holder>()!.other);
        // The template's own objects belong to no engine, so loading a scene that copies them does
        // not put them into play.
        Assert.Null(template.Root.Engine);

        // an override changes the copy's own lid instead of adding one
        var lid = roots[2].Transform.Find("Lid")!;
        Assert.Equal(1, roots[2].Transform.ChildCount);
        Assert.Equal((new Vector3(0, 2, 0), 9), (lid.LocalPosition, lid.Object.GetComponent<Peer>()!.value));
        // The Peer is merged in the same way as on a root: the override sets its value to 9
        // without adding a second Peer.
        Assert.Single(lid.Object.Components);
        Assert.NotNull(lid.Find("Knob"));
        // Still 5 after the override wrote 9, so the value went to the copied Peer and not to the
        // template's.
        Assert.Equal(5, template.Root.Transform.Find("Lid")!.Object.GetComponent<Peer>()!.value);
    }

    /// <summary>
    /// Goes through a host because it presses buttons in a running scene. Bindings are stored as
    /// target, operation name and arguments, and the test follows them both in plain scene objects
    /// and in two copies of one template.
    /// </summary>
    [Fact]
    public void Button_bindings_call_their_operations_on_the_loaded_objects_and_on_each_template_copy()
    {
        using var content = new ContentFolder("main")
            .Write("templates/panel.template.json", """
                { "object": { "name": "Panel", "components": [ { "type": "Clicker" } ],
                  "children": [ { "name": "Ok", "components": [ { "type": "Button",
                    "onClick": [ { "target": { "ref": "Panel#Clicker" }, "operation": "Add", "args": [1] } ] } ] } ] } }
                """)
            .Write("scenes/main.scene.json", """
                { "objects": [
                  { "name": "Counter", "components": [ { "type": "Clicker" } ] },
                  { "name": "Go", "components": [ { "type": "Button", "onClick": [
                    { "target": { "ref": "Counter#Clicker" }, "operation": "Add", "args": [2] },
                    { "target": { "ref": "Counter#Clicker" }, "operation": "Add", "args": ["hi"] },
                    { "target": { "ref": "Counter#Clicker" }, "operation": "Say", "args": ["at", { "ref": "." }] } ] } ] },
                  { "template": "panel", "name": "P1" },
                  { "template": "panel", "name": "P2" } ] }
                """);
        var host = new HeadlessHost(scenes: content.Source());
        host.LoadScene(0);
        host.Frames(1);
        // Single also guards the setup: it throws unless exactly one root has the name.
        SceneObject Root(string name) => host.Engine.Roots.Single(r => r.Name == name);

        // One press runs the three bindings of Go: Add(2), Add("hi") and Say("at", Go), which is
        // why total and said both change.
        Root("Go").GetComponent<Button>()!.onClick.Invoke();
        var counter = Root("Counter").GetComponent<Clicker>()!;
        Assert.Equal(2, counter.total);
        Assert.Equal(["hi", "at@Go"], counter.said);

        // The template's binding targets "Panel#Clicker", yet neither copy is called Panel.
        // Pressing P2's button must count on P2 alone, giving 0 for P1 and 1 for P2.
        Root("P2").Transform.Find("Ok")!.Object.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal((0, 1), (Root("P1").GetComponent<Clicker>()!.total, Root("P2").GetComponent<Clicker>()!.total));
    }

    /// <summary>
    /// Stack names itself in spawn, which is allowed because spawn only refers to the template.
    /// Holding a copy of itself among its children would be endless, and the "cyclic template" row
    /// expects that to fail.
    /// </summary>
    [Fact]
    public void Templates_may_copy_and_reference_each_other_and_are_loaded_once()
    {
        using var content = new ContentFolder()
            .Write("templates/crate.template.json", Crate)
            .Write("templates/stack.template.json", """
                { "object": { "name": "Stack", "components": [ { "type": "Holder", "spawn": "stack", "other": { "ref": "Stack/Crate/Lid" } } ],
                  "children": [ { "template": "crate" } ] } }
                """);
        var source = content.Source();
        var stack = source.LoadTemplate("stack");

        var holder = stack.GetComponent<Holder>()!;
        // The reference back to itself must give the very template being loaded, not a second load
        // of it.
        Assert.Same(stack, holder.spawn);
        // The path leads through the nested crate copy, so references can reach objects that
        // another template contributed.
        Assert.Same(stack.Root.Transform.Find("Crate/Lid")!.Object, holder.other);
        Assert.Same(source.LoadTemplate("crate"), source.LoadTemplate("crate"));
        Assert.Same(stack, source.LoadTemplate("stack"));
    }

    /// <summary>
    /// Each row holds a label, the text of the scene file and the start of the expected message.
    /// The message gives the file, then the place, using an object's name if it has one and its
    /// index if not: "objects/A" but "objects/[0]". In the "bad JSON" row, column 30 is the second
    /// comma, counted from 1. A fault inside a template is reported under the template's file, not
    /// under the scene that copies it. Labels are plain text except "material defined twice", which
    /// the test compares.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "bad JSON", """{ "objects": [ { "name": "A",, } ] }""", "content/scenes/s.scene.json: line 1, column 30: bad JSON:" },
        { "not a scene", """{ "object": {} }""", "content/scenes/s.scene.json: a scene file is { \"objects\": [ ... ] }" },
        { "unknown key", """{ "objects": [ { "name": "A", "positon": [0, 0, 0] } ] }""",
            "content/scenes/s.scene.json: objects/A: unknown key 'positon' in an object" },
        { "no name", """{ "objects": [ { "tag": "X" } ] }""", "content/scenes/s.scene.json: objects/[0]: an object needs a \"name\"" },
        { "unknown type", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/components[0]: unknown component type 'Nope'" },
        { "ambiguous type", """{ "objects": [ { "name": "A", "components": [ { "type": "Twin" } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/components[0]: component type 'Twin' is ambiguous: " },
        { "unknown field", """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Holder", "cuont": 1 } ] } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/B/Holder.cuont: Holder has no field 'cuont'" },
        { "string for int", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "count": "three" } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.count: expected an integer, got \"three\"" },
        { "fraction for int", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "count": 1.5 } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.count: expected an integer, got 1.5" },
        { "short vector", """{ "objects": [ { "name": "A", "position": [1, 2] } ] }""",
            "content/scenes/s.scene.json: objects/A.position: expected [x, y, z], got an array of 2" },
        { "unknown enum member", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "mode": "Fast" } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.mode: expected one of Slow, Quick, got \"Fast\"" },
        { "unknown layer", """{ "objects": [ { "name": "A", "layer": "Cars" } ] }""", "content/scenes/s.scene.json: objects/A.layer: unknown layer \"Cars\"" },
        { "nested field", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "settings": { "steps": [ { "name": 3 } ] } } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.settings.steps[0].name: expected a string, got 3" },
        { "dangling path", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Holder", "other": { "ref": "Main Camera/Levels" } } ] } ] }""",
            "content/scenes/s.scene.json: objects/Main Camera/Holder.other: no object at path 'Main Camera/Levels'" },
        { "dangling id", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "other": { "ref": "@nope" } } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.other: no object with id 'nope' in this file" },
        { "missing component", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "peer": { "ref": "A" } } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.peer: object 'A' has no component Peer" },
        { "wrong component", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "peer": { "ref": "A#Holder" } } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.peer: 'A#Holder' is a Holder, not a Peer" },
        { "duplicate id", """{ "objects": [ { "name": "A", "id": "x" }, { "name": "B", "id": "x" } ] }""",
            "content/scenes/s.scene.json: objects/B.id: id 'x' is used twice in this file (also by 'A')" },
        { "kept child", """{ "objects": [ { "name": "A", "children": [ { "name": "B", "keep": true } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/B.keep: only root objects can be kept across scene loads" },
        { "missing template", """{ "objects": [ { "template": "ghost" } ] }""",
            "content/scenes/s.scene.json: objects/[0].template: no template 'ghost' (content/templates/ghost.template.json)" },
        { "template outside the folder", """{ "objects": [ { "template": "../ghost" } ] }""",
            "content/scenes/s.scene.json: objects/[0].template: '../ghost' is not a valid template name" },
        { "missing material", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "paint": "blue" } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.paint: no material 'blue'" },
        { "missing picture", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "sprite": "nothere" } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Holder.sprite: no picture 'nothere' (content/pictures/nothere.png)" },
        { "override of nothing", """{ "objects": [ { "template": "crate", "children": [ { "override": "Handle", "position": [0, 1, 0] } ] } ] }""",
            "content/scenes/s.scene.json: objects/Crate/children[0].override: the copy of 'Crate' has no object at path 'Handle'" },
        { "override outside a copy", """{ "objects": [ { "name": "A", "children": [ { "override": "B" } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/children[0].override: only the children of a template copy can override an object of the copy" },
        { "cyclic template", """{ "objects": [ { "template": "a" } ] }""",
            "content/templates/b.template.json: object/B/children[0].template: cyclic template: a -> b -> a" },
        { "error inside a template", """{ "objects": [ { "template": "bad" } ] }""",
            "content/templates/bad.template.json: object/Bad/Holder.count: expected an integer, got true" },
        { "unknown operation", """{ "objects": [ { "name": "A", "components": [ { "type": "Clicker" }, { "type": "Button", "onClick": [ { "target": { "ref": "A#Clicker" }, "operation": "Nope" } ] } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Button.onClick[0].operation: Clicker has no operation 'Nope' taking 0 arguments" },
        { "binding to an object", """{ "objects": [ { "name": "A", "components": [ { "type": "Button", "onClick": [ { "target": { "ref": "A" }, "operation": "Add" } ] } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Button.onClick[0].target: the target must name a component, as { \"ref\": \"Path#Type\" }" },
        { "argument of the wrong type", """{ "objects": [ { "name": "A", "components": [ { "type": "Clicker" }, { "type": "Button", "onClick": [ { "target": { "ref": "A#Clicker" }, "operation": "Add", "args": [true] } ] } ] } ] }""",
            "content/scenes/s.scene.json: objects/A/Button.onClick[0].args[0]: expected an integer, got true" },
        { "material defined twice", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "paint": "red" } ] } ] }""",
            "content/materials/b.json: materials/red: material 'red' is defined in content/materials/a.json too" },
    };

    /// <summary>
    /// The rows mix old and current names on purpose: a type alias and a field alias must work
    /// independently as well as together.
    /// </summary>
    [Theory]
    [InlineData("GadgetScr", "kbCount")]
    [InlineData("OldGadget", "contrabandCount")]
    [InlineData("Gadget", "kbCount")]
    public void Earlier_names_of_a_type_and_its_fields_load_as_the_current_ones(string type, string field)
    {
        // With $$ only doubled braces start an interpolation, so the single braces of the JSON
        // stay literal.
        using var content = new ContentFolder("s").Write("scenes/s.scene.json", $$"""
            { "objects": [ { "name": "G", "components": [ { "type": "{{type}}", "{{field}}": 3, "partnerScr": { "ref": "G/P" } } ],
              "children": [ { "name": "P", "components": [ { "type": "Peer" } ] } ] } ] }
            """);

        var gadget = content.Source().Load(0)[0].GetComponent<Gadget>()!;

        Assert.Equal(3, gadget.contrabandCount);
        Assert.NotNull(gadget.partner);
    }

    /// <summary>
    /// A retired name differs from an alias: its value goes nowhere, and the component loads as if
    /// the key were absent.
    /// </summary>
    [Fact]
    public void A_retired_field_of_older_data_is_read_past_and_any_other_unknown_field_still_fails()
    {
        // The retired gateIn points at an object that does not exist. The load still succeeds, so
        // its value is not resolved, and kbCount after it is read as usual.
        using var content = new ContentFolder("s").Write("scenes/s.scene.json", """
            { "objects": [ { "name": "G", "components": [ { "type": "Gadget", "gateIn": { "ref": "Gone/Arm#Gate" }, "kbCount": 2 } ] } ] }
            """);
        Assert.Equal(2, content.Source().Load(0)[0].GetComponent<Gadget>()!.contrabandCount);

        using var other = new ContentFolder("s").Write("scenes/s.scene.json", """
            { "objects": [ { "name": "G", "components": [ { "type": "Gadget", "gateOut": 1 } ] } ] }
            """);
        // gateOut is neither a field, an alias nor a retired name, so a misspelt key still stops
        // the load.
        Assert.Contains("Gadget has no field 'gateOut'", Assert.Throws<SceneDataException>(() => other.Source().Load(0)).Message);
    }

    [Fact]
    public void A_field_given_by_its_current_and_its_earlier_name_is_set_twice()
    {
        using var content = new ContentFolder("s").Write("scenes/s.scene.json", """
            { "objects": [ { "name": "G", "components": [ { "type": "Gadget", "contrabandCount": 1, "kbCount": 2 } ] } ] }
            """);

        var e = Assert.Throws<SceneDataException>(() => content.Source().Load(0));
        // The key that comes second in the data is blamed, under the name written there:
        // contrabandCount is set first, so the message names kbCount.
        Assert.EndsWith("objects/G/Gadget.kbCount: set twice", e.Message);
    }

    /// <summary>
    /// Type aliases also hold after the "#" of a reference. The list holds Transforms while the
    /// reference picks a Gadget, so what arrives is the Transform of the Gadget's object, G.
    /// </summary>
    [Fact]
    public void A_reference_may_pick_a_component_by_an_earlier_type_name()
    {
        using var content = new ContentFolder("s").Write("scenes/s.scene.json", """
            { "objects": [ { "name": "G", "components": [ { "type": "Gadget" } ] },
              { "name": "H", "components": [ { "type": "Holder", "points": [ { "ref": "G#GadgetScr" } ] } ] } ] }
            """);

        var holder = content.Source().Load(0)[1].GetComponent<Holder>()!;

        Assert.Equal("G", Assert.Single(holder.points).Name);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_with_one_line_naming_the_file_the_place_and_the_fault(string fault, string scene, string expected)
    {
        // All rows share these templates, including the cycle a, b, a and the faulty "bad". They
        // do not disturb the other rows, because a load reads only the templates its scene uses.
        using var content = new ContentFolder("s")
            .Write("scenes/s.scene.json", scene)
            .Write("templates/a.template.json", """{ "object": { "name": "A", "children": [ { "template": "b" } ] } }""")
            .Write("templates/b.template.json", """{ "object": { "name": "B", "children": [ { "template": "a" } ] } }""")
            .Write("templates/bad.template.json", """{ "object": { "name": "Bad", "components": [ { "type": "Holder", "count": true } ] } }""")
            .Write("templates/crate.template.json", Crate);
        // Written for this row only, since the "missing material" row also looks up a material and
        // expects its own message. The two files define the same name, and b.json is reported as
        // the second definition.
        if (fault == "material defined twice")
        {
            content.Write("materials/a.json", """{ "materials": { "red": { "color": "#FF0000" } } }""")
                .Write("materials/b.json", """{ "materials": { "red": { "color": "#EE0000" } } }""");
        }
        // Outside the Throws below, so opening the source has to succeed in each row; these faults
        // may surface only when the scene loads.
        var source = content.Source();

        var e = Assert.Throws<SceneDataException>(() => source.Load(0));
        // Only the start is compared, which leaves open the parser's own wording after "bad JSON:"
        // and the list of candidates after "is ambiguous:".
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_running_scene_in_place()
    {
        // The bad scene has a valid object, A, ahead of the faulty B. A loader that added objects
        // as it went would leave A behind, and the roots check would show it.
        using var content = new ContentFolder("good", "bad")
            .Write("scenes/good.scene.json", """{ "objects": [ { "name": "Keep me" } ] }""")
            .Write("scenes/bad.scene.json", """{ "objects": [ { "name": "A" }, { "name": "B", "components": [ { "type": "Nope" } ] } ] }""");
        var host = new HeadlessHost(scenes: content.Source());
        host.LoadScene(0);

        Assert.Throws<SceneDataException>(() => host.LoadScene(1));
        Assert.Equal(["Keep me"], host.Engine.Roots.Select(r => r.Name));
        // The active index must stay at 0 too, so that it keeps matching the objects that are
        // still there.
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_scene_is_read_and_parsed_once_and_every_load_builds_new_objects_from_it()
    {
        using var content = new ContentFolder("week")
            .Write("scenes/week.scene.json", """{ "objects": [ { "name": "Gate", "components": [ { "type": "Holder", "count": 2 } ] } ] }""");
        var source = content.Source();
        var first = Assert.Single(source.Load(0));
        // Changes the loaded object so that the second load can show whether the two share any
        // state.
        first.GetComponent<Holder>()!.count = 5;

        // the file is not read again: a later change on disk does not reach this run
        content.Write("scenes/week.scene.json", "not json");
        var second = Assert.Single(source.Load(0));
        Assert.NotSame(first, second);
        // 2 is the value in the file; 5 would mean that the edit to the first object had leaked
        // into what the source keeps.
        Assert.Equal(("Gate", 2), (second.Name, second.GetComponent<Holder>()!.count));

        // a file that fails to parse is reported at every load, not kept
        using var broken = new ContentFolder("week").Write("scenes/week.scene.json", "not json");
        var brokenSource = broken.Source();
        Assert.Throws<SceneDataException>(() => brokenSource.Load(0));
        broken.Write("scenes/week.scene.json", """{ "objects": [ { "name": "Fixed" } ] }""");
        Assert.Equal("Fixed", Assert.Single(brokenSource.Load(0)).Name);
    }

    [Fact]
    public void A_missing_or_broken_build_list_fails_when_the_source_opens()
    {
        using var content = new ContentFolder();
        // ContentFolder writes a build list even when given no scenes, so it has to be deleted to
        // test for its absence.
        File.Delete(Path.Combine(content.Dir, "build.json"));
        // The method itself is passed to Throws: the failure must come from opening the source,
        // before any scene is loaded.
        Assert.StartsWith("content/build.json: no such file", Assert.Throws<SceneDataException>(content.Source).Message);

        // The repeated entry is the one blamed, at index 1. Scene "a" has no file here, and the
        // message is still about the duplicate.
        content.Write("build.json", """{ "scenes": ["a", "a"] }""");
        Assert.Equal("content/build.json: scenes[1]: scene 'a' is listed twice", Assert.Throws<SceneDataException>(content.Source).Message);
    }

    /// <summary>
    /// Normal loading touches only what a scene uses, so a fault in an unused template would go
    /// unnoticed; ValidateAll is what reaches it.
    /// </summary>
    [Fact]
    public void Validation_loads_every_scene_and_template_including_ones_outside_the_build()
    {
        // Only "a" is in the build list; extra.scene.json just lies in the folder.
        using var content = new ContentFolder("a")
            .Write("scenes/a.scene.json", """{ "objects": [] }""")
            .Write("scenes/extra.scene.json", """{ "objects": [] }""")
            .Write("templates/t.template.json", Crate);
        content.Source().ValidateAll();

        // No scene uses this template, so the error can come only from validation walking the
        // template folder. A new source is opened for the check.
        content.Write("templates/broken.template.json", """{ "object": { "name": "X", "components": [ { "type": "Nope" } ] } }""");
        Assert.Equal("content/templates/broken.template.json: object/X/components[0]: unknown component type 'Nope'",
            Assert.Throws<SceneDataException>(() => content.Source().ValidateAll()).Message);
    }
}

/// <summary>
/// TwinA and TwinB each nest a component called Twin, so the short name in scene data matches two
/// types. The "ambiguous type" row needs both; renaming or removing either makes it fail.
/// </summary>
public class TwinA
{
    private sealed class Twin : Component;
}

public class TwinB
{
    private sealed class Twin : Component;
}
