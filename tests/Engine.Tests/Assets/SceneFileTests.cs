/*
 * Tests how scene, template and settings files turn into live objects, and how bad ones are
 * reported. Most tests make a world over the fixture folder, load the Good scene through LoadGood
 * and inspect the result: field values, references between objects, the order of component calls
 * and the release of assets. BadFiles pairs each broken file with a piece of the message it must
 * produce. The last tests check that a failed load leaves the world alone and that the file check
 * agrees with the folder of bad files.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests.Assets;

public sealed class SceneFileTests
{
    const string Good = "Assets/Scenes/Good.scene.json";

    static Scene LoadGood(World world)
    {
        // LoadSceneNow finds a scene by its listed name, so the address has to be registered
        // first.
        world.SceneList.Add("Good", Good);
        return world.LoadSceneNow("Good");
    }

    [Fact]
    public void A_good_scene_fills_fields_of_every_kind()
    {
        using var world = TestRoots.NewWorld();
        var scene = LoadGood(world);
        // Root objects keep the order they have in the file, and the tests below rely on it when
        // they pick roots by index.
        Assert.Equal(["World", "Canvas", "Late"], scene.RootObjects.Select(r => r.Name));

        var w = scene.RootObjects[0];
        Assert.Equal(4, w.Layer);
        Assert.Equal("Respawn", w.Tag);
        Assert.Equal(new Vector3(1, 2, 3), w.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), w.Transform.LocalScale);
        // Rotation is stored as a quaternion, so the angle read back is compared to three decimals
        // instead of exactly.
        Assert.Equal(90, w.Transform.LocalEulerAngles.Y, 3);

        var p = w.GetComponent<FieldsProbe>()!;
        Assert.Equal(42, p.Count);
        Assert.Equal(1.5f, p.Speed);
        Assert.Equal(0.25, p.Ratio);
        // Larger than an Int32 can hold, so a loader that went through int would fail here.
        Assert.Equal(9000000000L, p.Big);
        Assert.Equal(255, p.Small);
        Assert.True(p.Flag);
        Assert.Equal("夜勤", p.Text);
        Assert.Equal(Mood.Terrified, p.Mood);
        Assert.Equal(Senses.Sight | Senses.Sound, p.Senses);
        Assert.Equal(new Vector2(1, 2), p.V2);
        Assert.Equal(new Vector3(1, 2, 3), p.V3);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.V4);
        Assert.Equal(90, Euler.ToEuler(p.Turn).Z, 3);
        // The alpha byte of 128 becomes 128 / 255. The Rgba field below expects exactly 0.5 for
        // its green channel, so its numbers are not rounded to bytes.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Hex);
        Assert.Equal(new Color(0, 0.5f, 1, 1), p.Rgba);
        Assert.Equal(new Color32(0x10, 0x20, 0x30, 255), p.Byte32);
        Assert.Equal(new RectF(1, 2, 30, 40), p.Area);
        Assert.Equal([3, 1, 2], p.Numbers);
        Assert.Equal(["a", "b"], p.Words);
        Assert.Equal("gate", p.Point!.Name);
        Assert.Equal(new Vector3(4, 5, 6), p.Point.Position);
        Assert.Equal([7], p.Point.Ids);
        Assert.Equal(new Range(0.1f, 0.9f), p.Range);
        // Spawn has no settable fields, so the loader must pass its values to the constructor.
        // Count is expected to be 1, which is also the parameter's default.
        Assert.Equal(new Spawn("ghost", 1), p.Spawn);
        Assert.Equal(["r0", "r1"], p.Route.Select(r => r.Name));
        Assert.Equal(Vector3.UnitX, p.Route[1].Position);
        Assert.Equal(new Dictionary<string, int> { ["night"] = 3, ["day"] = 1 }, p.Scores);
        // The field starts at 5, so null here shows that the file's null was written.
        Assert.Null(p.Maybe);
        // The value reaches the private field through its file name "renamed", and Hidden exposes
        // it.
        Assert.Equal(7, p.Hidden);
        Assert.Equal(2.5f, p.Property);
        // A JsonNode member keeps its piece of the file as JSON, without converting it to other
        // types.
        Assert.Equal("[1,\"json\"]", p.Raw!["any"]!.ToJsonString());

        // Asset references: a string stays a string; other types load through the catalogue.
        Assert.Equal("Assets/Data/notes.txt", p.Address);
        // Address and Blob show the two readings of an asset address: a string member keeps the
        // text, while a byte array member receives the content of the file.
        Assert.Equal("first line\nsecond line\n"u8.ToArray(), p.Blob);
        Assert.Equal("Icon", p.Prefab!.RootName);
        Assert.Equal("Night Watch", p.Settings!.Title);
        // Loading the settings again by address gives the same object, so the scene took it from
        // the world's shared catalogue and has no private copy.
        Assert.Same(p.Settings, world.Assets.Load<ProbeSettings>("Assets/Resources/ProjectSettings.asset.json").Asset);
    }

    [Fact]
    public void References_reach_forward_into_template_copies_and_pick_components()
    {
        using var world = TestRoots.NewWorld();
        var scene = LoadGood(world);
        var p = scene.RootObjects[0].GetComponent<FieldsProbe>()!;
        var canvas = scene.RootObjects[1];
        var late = scene.RootObjects[2];
        // OK and Cancel are two copies of the button template under the canvas, looked up by the
        // names their instances were given.
        var ok = canvas.Transform.Find("OK")!.SceneObject;
        var cancel = canvas.Transform.Find("Cancel")!.SceneObject;

        // Late is the last root in the file, yet the first root already refers to it. Links can
        // therefore be made only once the later objects exist.
        Assert.Same(late, p.Target);
        Assert.Equal("Late", p.TargetNameAtLoad); // set before OnFieldsLoaded
        // This reference sits inside a Waypoint, a plain object held by the component, so linking
        // has to reach nested members as well.
        Assert.Same(late.GetComponent<Marker>(), p.Point!.Marker);
        Assert.Same(scene.RootObjects[0].Transform.Find("Child")!.SceneObject.GetComponent<Marker>(), p.MarkerRef);
        // The member's type is plain Component, which by itself would fit whatever component the
        // object carries. The expected result is the button's TemplateProbe in particular.
        Assert.Same(ok.GetComponent<TemplateProbe>(), p.AnyComponent);
        Assert.Same(scene.RootObjects[0].Transform.GetChild(0), p.TransformRef);
        Assert.Same(canvas.RectTransform, p.RectRef);
        // Paths start at the scene root and lead on into template copies, and the list keeps the
        // order written in the file.
        Assert.Equal(["/World", "/Canvas/OK/Label", "/Canvas/Cancel/Icon"], p.Many.Select(o => o.Transform.Path));

        // Each copy's own references point into that copy.
        foreach (var copy in new[] { ok, cancel })
        {
            var tp = copy.GetComponent<TemplateProbe>()!;
            // Both copies come from one template, so a reference resolved once and then shared
            // would make the second copy point at the first.
            Assert.Same(copy, tp.Self);
            Assert.Same(copy.Transform.Find("Label")!.SceneObject.GetComponent<Marker>(), tp.Label);
            Assert.Same(copy.Transform.Find("Icon")!.SceneObject.GetComponent<Marker>(), tp.Icon);
            Assert.Equal("icon", tp.Icon!.Label);
        }
        // Lists have to be created anew for each copy, or a change made through one button would
        // appear in the other.
        Assert.NotSame(ok.GetComponent<TemplateProbe>()!.Values, cancel.GetComponent<TemplateProbe>()!.Values);

        // Instance overrides: the name, the flag and the transform keys given; the rest from the template.
        Assert.True(ok.ActiveSelf);
        Assert.False(cancel.ActiveSelf);
        Assert.Equal(new Vector2(0, -40), ok.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(200, 60), ok.RectTransform.SizeDelta);
        Assert.Equal(Layers.UI, ok.Layer);
        Assert.Equal(new Vector2(-80, 0), ok.Transform.Find("Icon")!.SceneObject.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void Building_writes_fields_before_any_moment_and_activation_follows_the_flags()
    {
        using var world = TestRoots.NewWorld();
        var scene = LoadGood(world);
        var p = scene.RootObjects[0].GetComponent<FieldsProbe>()!;
        // The probe noted the order while it was loading, so the test can check it now that both
        // calls are over.
        Assert.True(p.FieldsLoadedBeforeCreated);
        Assert.True(p.Created);

        var late = scene.RootObjects[2];
        var disabled = late.GetComponent<Marker>()!;
        Assert.False(disabled.Enabled);
        // A disabled component is still created once when its object is active. Being disabled
        // doesn't put off OnCreated.
        Assert.Equal(1, disabled.CreatedCount);
        // [Requires] is honoured: the marker already there is used, no second one added.
        Assert.Single(late.GetComponents<Marker>());
        Assert.Same(disabled, late.GetComponent<NeedsMarker>()!.Found);

        var cancel = scene.RootObjects[1].Transform.Find("Cancel")!.SceneObject;
        // Cancel is inactive, so the components below it haven't been created yet. SetActive(true)
        // makes up for that, and the count of 1 shows that it happened once.
        Assert.Equal(0, cancel.Transform.Find("Label")!.SceneObject.GetComponent<Marker>()!.CreatedCount);
        cancel.SetActive(true);
        Assert.Equal(1, cancel.Transform.Find("Label")!.SceneObject.GetComponent<Marker>()!.CreatedCount);
    }

    [Fact]
    public void A_required_component_missing_from_the_file_is_added()
    {
        using var root = new TempRoot();
        // Object A lists NeedsMarker alone, and B refers to "/A" through a field of type Marker,
        // which the file never mentions on A.
        root.Write("Assets/A.scene.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "NeedsMarker" } ] },
                           { "name": "B", "components": [ { "type": "FieldsProbe", "fields": { "MarkerRef": "/A" } } ] } ] }
            """);
        using var world = TestRoots.NewWorld(root.Path);
        world.SceneList.Add("A", "Assets/A.scene.json");
        var scene = world.LoadSceneNow("A");
        var a = scene.RootObjects[0];
        Assert.NotNull(a.GetComponent<NeedsMarker>()!.Found);
        // The reference finds the Marker that was added for the requirement, so required
        // components must be in place before references are linked.
        Assert.Same(a.GetComponent<Marker>(), scene.RootObjects[1].GetComponent<FieldsProbe>()!.MarkerRef);
    }

    [Fact]
    public void Templates_instantiate_under_a_parent_as_independent_copies()
    {
        using var world = TestRoots.NewWorld();
        var holder = new SceneObject("Holder", rect: true);
        using var button = world.Assets.Load<ObjectTemplate>("Assets/Templates/Button.template.json");

        var a = button.Asset.Instantiate(holder.Transform);
        var b = button.Asset.Instantiate(holder.Transform);
        Assert.Equal(["Button", "Button"], holder.Transform.Children.Select(c => c.SceneObject.Name));
        // The copy joins the scene of the parent it was created under.
        Assert.Same(holder.Scene, a.Scene);
        var pa = a.GetComponent<TemplateProbe>()!;
        var pb = b.GetComponent<TemplateProbe>()!;
        Assert.Same(a, pa.Self);
        Assert.Same(b, pb.Self);
        Assert.Equal(1, pa.Label!.CreatedCount); // activated by Instantiate
        // Changing one copy's list must leave the other at its template values, 1 and 2.
        pa.Values.Add(3);
        Assert.Equal([1, 2], pb.Values);

        // Without a parent, the copy becomes a root of the world's active scene.
        var loose = button.Asset.Instantiate(null);
        Assert.Null(loose.Transform.Parent);
        Assert.Contains(loose, world.ActiveScene.RootObjects);
    }

    [Fact]
    public void Unloading_a_scene_gives_back_its_file_and_assets()
    {
        using var world = TestRoots.NewWorld();
        var scene = LoadGood(world);
        // While the scene is loaded, it keeps both its own document and the templates it used in
        // the cache. Unloading must give back each share, down to a count of 0.
        Assert.True(world.Assets.IsCached<SceneDocument>(Good));
        Assert.True(world.Assets.IsCached<ObjectTemplate>("Assets/Templates/Button.template.json"));
        world.UnloadScene(scene);
        Assert.Equal(0, world.Assets.CachedCount);
    }

    /// <summary>
    /// Each row holds a file name under Assets/Bad and a fragment that its message must contain.
    /// Where the place matters, the fragment includes the object path and the field, such as "/A:
    /// field 'Count'". xUnit finds the table by name through MemberData, so it has to stay public
    /// and static. A new bad file also has to be caught by the file check at the end of this class.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "BadJson.scene.json", "invalid JSON at line 1, column 47: '}' is an invalid start of a value." },
        { "NotObject.scene.json", "the file must be a JSON object, not an array" },
        { "UnknownTopKey.scene.json", "unknown key 'extra'" },
        { "UnknownType.scene.json", "/A: component type 'NoSuchComponent' is unknown" },
        { "Ambiguous.scene.json", "type name 'Twin' is ambiguous: Engine.Tests.Assets.Twins.A.Twin, Engine.Tests.Assets.Twins.B.Twin" },
        { "NotComponent.scene.json", "(Engine.Tests.Assets.Waypoint) is not a Component" },
        { "TransformComponent.scene.json", "Transform is written with \"transform\" or \"rect\"" },
        { "UnknownField.scene.json", "/A: field 'Nope': FieldsProbe has no editor-set field of that name" },
        { "UnknownObjectKey.scene.json", "/A: unknown key 'colour'" },
        { "WrongKind.scene.json", "/A: field 'Count': expected a number, got the string \"three\"" },
        { "Fraction.scene.json", "field 'Count': 1.5 is not a valid Int32" },
        { "OutOfRange.scene.json", "field 'Small': 256 is not a valid Byte" },
        { "BadEnum.scene.json", "field 'Mood': 'Bored' is not a Mood (one of: Calm, Uneasy, Terrified)" },
        { "BadVector.scene.json", "field 'V3': expected an array of 3 numbers, got 2" },
        { "BadColour.scene.json", "field 'Hex': 'red' is not a colour" },
        { "NestedUnknown.scene.json", "field 'Route[1].Nmae': Waypoint has no member of that name (known: Ids, Marker, Name, Position)" },
        { "NullStruct.scene.json", "field 'V2': null is not a Vector2" },
        { "ReadOnly.scene.json", "field 'ReadOnly': AccessorProbe.ReadOnly has no setter" },
        { "MissingRef.scene.json", "Assets/Bad/MissingRef.scene.json: /Canvas/Button: field 'Target': no object at '/Canvas/Missing'" },
        { "MissingComponent.scene.json", "/A: field 'MarkerRef': '/B' has no Marker component" },
        { "WrongExplicitType.scene.json", "field 'MarkerRef': FieldsProbe does not fit a member of type Marker" },
        { "RelativeInScene.scene.json", "field 'Target': object paths in a scene start with '/'" },
        { "AmbiguousPath.scene.json", "field 'Target': '/B' is ambiguous: 2 objects named 'B' under '/'" },
        { "MissingTemplate.scene.json", "/X: template Assets/Templates/Nope.template.json: no file at" },
        { "EscapingTemplate.scene.json", "template Assets/../../x.template.json: the address may not hold '..' segments" },
        { "MissingAsset.scene.json", "/A: field 'Blob': asset Assets/Data/none.bin: no file at" },
        { "UnknownLayer.scene.json", "/A: unknown layer 'Basement'" },
        { "DuplicateKey.scene.json", "key 'name' is written twice" },
        { "SlashName.scene.json", "the name 'A/B' may not hold '/'" },
        { "TransformAndRect.scene.json", "/A: an object has either \"transform\" or \"rect\", not both" },
        { "BadRotation.scene.json", "/A: field 'transform.rotation': expected an array of 3 to 4 numbers, got 2" },
        { "RectOnPlainTemplate.scene.json", "/Plain: the root of Assets/Bad/Plain.template.json is not a UI object" },
        { "BadTemplateInside.scene.json", "Assets/Bad/BadTemplateInside.scene.json: /Holder/<template instance>: template Assets/Bad/OutsideTemplate.template.json: /Root: field 'Target': '/Other/X' is outside this template (its root is '/Root')" },
        { "SettingsUnknownField.asset.json", "Assets/Bad/SettingsUnknownField.asset.json: field 'Colour': ProbeSettings has no member of that name" },
        { "SettingsNoType.asset.json", "a settings file needs \"type\"" },
        { "SettingsObjectRef.asset.json", "field 'Marker': object references are only possible in scenes and templates" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_fail_with_file_object_and_field(string file, string expected)
    {
        using var world = TestRoots.NewWorld();
        var address = "Assets/Bad/" + file;
        var e = Assert.ThrowsAny<AssetException>(() =>
        {
            // Settings files are requested as object, which any settings type fits, so the error
            // comes from the file's content and not from a type mismatch. The other files go
            // through the scene preparation step.
            if (file.EndsWith(".asset.json", StringComparison.Ordinal)) world.Assets.Load<object>(address);
            else world.SceneFiles!.Prepare(address);
        });
        // The message leads with the file that was asked for, even where the fault lies in a
        // template it uses, as in BadTemplateInside.
        Assert.StartsWith(address + ": ", e.Message);
        Assert.Contains(expected, e.Message);
        // Some files load templates or assets before they fail, and those shares have to be given
        // back too.
        Assert.Equal(0, world.Assets.CachedCount);
    }

    [Fact]
    public void A_bad_scene_fails_its_load_and_leaves_the_world_as_it_was()
    {
        using var world = TestRoots.NewWorld();
        world.SceneList.Add("Bad", "Assets/Bad/MissingRef.scene.json");
        var before = world.ActiveScene;
        var op = world.LoadScene("Bad");
        // The load runs as part of the world's step, so the error doesn't come out of LoadScene or
        // Step. It is reported on the operation and its task.
        world.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.IsType<AssetFileException>(op.Error);
        Assert.True(op.Task.IsFaulted);
        // The active scene is the same object as before, so the failed load didn't replace it.
        Assert.Same(before, world.ActiveScene);
    }

    [Fact]
    public void The_file_check_reports_every_bad_file_and_passes_the_good_ones()
    {
        // The second argument chooses which addresses to check. Everything outside Assets/Bad/
        // must pass without a message.
        var good = AssetFileCheck.Run(TestRoots.Fixtures, a => !a.StartsWith("Assets/Bad/", StringComparison.Ordinal));
        Assert.Empty(good);

        var bad = AssetFileCheck.Run(TestRoots.Fixtures, a => a.StartsWith("Assets/Bad/", StringComparison.Ordinal));
        // Builds the expected list from the folder itself, so a newly added bad file is covered
        // without editing this test. Plain.template.json is left out because it is valid alone and
        // is only there for RectOnPlainTemplate to misuse.
        var files = new DirectoryInfo(Path.Combine(TestRoots.Fixtures, "Assets", "Bad")).GetFiles()
            .Select(f => "Assets/Bad/" + f.Name)
            .Where(a => a != "Assets/Bad/Plain.template.json")
            .Order(StringComparer.Ordinal);
        // Cuts each message at its first ": " to get the file address. Both sides are sorted and
        // compared in full, so a bad file that gave no message, or two, would make the test fail.
        Assert.Equal(files, bad.Select(m => m[..m.IndexOf(": ", StringComparison.Ordinal)]).Order(StringComparer.Ordinal));
    }
}
