/*
 * Checks how scene YAML becomes live objects: field values, references, event bindings, template
 * instances and the errors for bad input. The positive tests mostly go through LoadTrack, which
 * loads the Track scene and fails at once if anything was logged as an error. The others register
 * a scene whose builder passes inline text to YamlSceneSource.BuildFromText, so the path given
 * there serves to label errors. A failed load shows up in the host's log and not as an exception,
 * which is why these tests read the log after LoadScene.
 */
using System.Numerics;

namespace Countersteer.Engine.Tests.Content;

public class SceneFileTests
{
    /// <summary>
    /// Joins the logged errors into the assertion message, because LoadScene itself does not throw
    /// on a bad scene and a later null would hide the cause. The caller takes over the host and has
    /// to dispose it.
    /// </summary>
    private static (EngineHost host, GameObject player) LoadTrack()
    {
        var host = ContentHost.Create();
        host.LoadScene("Track");
        var errors = host.Log.TextsAt(LogLevel.Error);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return (host, host.FindByPath("Player")!);
    }

    [Fact]
    public void SetsEveryValueKind()
    {
        var (host, player) = LoadTrack();
        // The host arrives inside a tuple, so this second variable exists just to dispose it when
        // the test ends, also when an assertion fails.
        using var _ = host;
        Assert.Equal(("Player", 8), (player.tag, player.layer));
        Assert.Equal(new Vector3(1, 2, 3), player.transform.localPosition);
        // Compared with a tolerance of 0.001, since angles that pass through a rotation need not
        // come back bit for bit.
        Assert.Equal(new Vector3(0, 90, 0), player.transform.localEulerAngles, new Vec3Comparer());
        Assert.Equal(new Vector3(2, 2, 2), player.transform.localScale);

        var t = player.GetComponent<Tuning>()!;
        Assert.Equal((3, 0.75f, 1e-9, "Night run", true, (byte)200), (t.laps, t.grip, t.precise, t.title, t.night, t.small));
        Assert.Equal((Surface.Gravel, Lights.Head | Lights.Tail), (t.surface, t.lights));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (t.v2, t.v3, t.v4));
        Assert.Equal(Quat.Euler(0, 90, 0), t.turn);
        Assert.Equal(Color.red, t.paint);
        // A colour channel written as the hex pair 80 is 128 of 255, about 0.502; the expected
        // value repeats that division so the floats match exactly.
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), t.trim);
        Assert.Equal(new[] { 10, 20, 30 }, t.splits);
        Assert.Equal(new[] { "a", "b" }, t.names);
        Assert.Equal((3.5f, 100), (t.gear.ratio, t.gear.topSpeed));
        Assert.Equal(new[] { 1f, 2f }, t.gears.Select(g => g.ratio));
        // A reference nested in a list item must resolve to the live scene object itself, hence
        // the identity check and not a comparison of values.
        Assert.Same(host.FindByPath("Track/Start")!.transform, t.gears[1].marker);
        Assert.Equal((0.5f, 1.5f), (t.span.from, t.span.to));
        Assert.Equal(7f, t.Hidden);
    }

    [Fact]
    public void ResolvesReferencesForwardBackwardAndRelative()
    {
        var (host, player) = LoadTrack();
        using var _ = host;
        var t = player.GetComponent<Tuning>()!;
        var start = host.FindByPath("Track/Start")!.GetComponent<Checkpoint>()!;
        var finish = host.FindByPath("Track/Finish")!.GetComponent<Checkpoint>()!;
        // Identity checks throughout: an equal-looking copy of the target would pass a value
        // comparison but leave the scene wired to the wrong object.
        Assert.Same(finish.gameObject, t.target);
        Assert.Same(player.transform.Find("Camera Rig"), t.pivot);
        Assert.Same(start, t.next);
        Assert.Same(finish, t.anyBody);
        // start and finish point at each other, so whichever is built first refers to an object
        // that does not exist yet. References therefore have to be resolved after the objects are
        // created.
        Assert.Same(finish, start.next);
        Assert.Same(start, finish.next);
        Assert.False(finish.enabled);
        // Creation handlers run only once the whole scene is built and set.
        Assert.Equal((1, 0), (start.NextIndexAtAwake, finish.NextIndexAtAwake));
    }

    [Fact]
    public void EventBindingsCallTheirTargetsWithTheirArguments()
    {
        var (host, player) = LoadTrack();
        using var _ = host;
        var t = player.GetComponent<Tuning>()!;
        var board = player.GetComponent<Scoreboard>()!;
        // Bindings run in their listed order. The closing "Add 4" carries the number passed to
        // onLap, while the entries before it carry arguments stored in the scene.
        t.onFinish.Invoke();
        t.onLap.Invoke(4);
        Assert.Equal(new[] { "Ping", "Add 5", "Note done", "Flag True", "Scale 1.5", "Hit Finish", "Add 4" }, board.calls);
        // Deactivating an object leaves no entry on the scoreboard, so that binding is checked by
        // its effect on Finish.
        Assert.False(host.FindByPath("Track/Finish")!.activeSelf);
    }

    [Fact]
    public void TemplateInstancesTakeTheirOverridesAndKeepTheTemplateApart()
    {
        var (host, _) = LoadTrack();
        using var __ = host;
        var bay1 = host.FindByPath("Track/Bay 1")!;
        var bay2 = host.FindByPath("Track/Bay 2")!;
        Assert.Equal(new Vector3(10, 0, 0), bay1.transform.localPosition);
        Assert.Equal(new Vector3(0, 0, 5), bay2.transform.localPosition);
        Assert.False(bay2.activeSelf);
        // Bay 1 is checked through the hierarchy: an instance must come up active in the scene,
        // along with its parents.
        Assert.True(bay1.activeInHierarchy);

        var root = bay1.GetComponent<Checkpoint>()!;
        var gate = bay1.transform.Find("Gate")!.GetComponent<Checkpoint>()!;
        // The template holds 1 and 2 for these two indices, as the end of the test confirms, so 7
        // and 8 can only come from this instance's overrides.
        Assert.Equal((7, 8), (root.index, gate.index));
        Assert.Same(gate, root.next); // the template's own reference now points inside the instance
        // An override may also point out of the instance, here from the Gate to an object of the
        // surrounding scene.
        Assert.Same(host.FindByPath("Track/Start")!.GetComponent<Checkpoint>(), gate.next);
        Assert.Same(host.Resources.Load("Settings/Dry"), root.settings);
        // The root's handler saw 8, the overridden Gate index, and not the template's 2. Overrides
        // must therefore be applied before creation handlers run.
        Assert.Equal(8, root.NextIndexAtAwake);

        var bay2Gate = bay2.transform.Find("Gate")!.GetComponent<Checkpoint>()!;
        Assert.Same(bay2.GetComponent<Checkpoint>(), bay2Gate.next);
        // Bay 2 keeps the template's 2 for its Gate, which shows that Bay 1's overrides did not
        // leak into its sibling.
        Assert.Equal(2, bay2Gate.index);
        Assert.Equal(-1, bay2Gate.NextIndexAtAwake); // inactive: not created yet

        var template = host.Resources.Load<GameObject>("cell")!;
        // Read last, after both instances were built and changed: writing an override into the
        // shared template would alter every later instance.
        Assert.Equal((1, 2), (template.GetComponent<Checkpoint>()!.index, template.transform.Find("Gate")!.GetComponent<Checkpoint>()!.index));
    }

    [Fact]
    public void TemplatesCanHoldInstancesOfOtherTemplates()
    {
        var (host, _) = LoadTrack();
        using var __ = host;
        var box = host.FindByPath("Track/Pit Box")!;
        var inner = box.transform.Find("Inner")!;
        // An instance within a template can be overridden too: the inner root holds 21 where the
        // cell template says 1.
        Assert.Equal((20, 21), (box.GetComponent<Checkpoint>()!.index, inner.GetComponent<Checkpoint>()!.index));
        // The inner root's reference has to be redirected to its own Gate even though it was
        // instantiated through two levels of templates.
        Assert.Same(inner.Find("Gate")!.GetComponent<Checkpoint>(), inner.GetComponent<Checkpoint>()!.next);
        Assert.True(inner.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AFailedLoadLogsTheErrorAndLeavesTheRunningSceneAlone()
    {
        var (host, player) = LoadTrack();
        using var _ = host;
        // Early is valid and precedes the faulty object, so the builder has already dealt with it
        // when Late fails. That makes this a test of abandoning a partly built scene, not just of
        // rejecting text. The bad target sits on the sixth line of the text, the number the error
        // must give.
        host.Scenes.Register("Bad", h => YamlSceneSource.BuildFromText("""
            objects:
              - name: Early
                components: [Noisy]
              - name: Late
                components:
                  - Tuning: {target: Nowhere}
            """, "content/scenes/Bad.yaml", h));
        host.LoadScene("Bad");
        Assert.Equal(new[] { "Scene 'Bad' failed to load: content/scenes/Bad.yaml:6: field 'target' of Tuning: no object at 'Nowhere'" },
            host.Log.TextsAt(LogLevel.Error));
        Assert.Equal("Track", host.Scenes.activeSceneName);
        // The old scene may only be torn down once the new one has been built without error;
        // otherwise this player would be gone.
        Assert.True(player.activeInHierarchy);
        Assert.Null(host.FindByPath("Early"));
        // Noisy logs when its creation handler runs. Its absence shows that no handler of the
        // abandoned scene ran, so a failed load has no side effects from game code.
        Assert.DoesNotContain("Noisy woke", host.Log.TextsAt(LogLevel.Info));
    }

    /// <summary>
    /// Each row pairs the entries of an objects list with the line number and message expected. The
    /// number counts lines within the row's own text, starting at 1; the test shifts it for the
    /// line it adds above. When adding a row, keep the number before the first colon, as it is
    /// parsed from there.
    /// </summary>
    [Theory]
    [InlineData("- name: A\n  components: [Carr]", "2: unknown type 'Carr'")]
    [InlineData("- name: A\n  components: [Transform]", "2: every object has its Transform; set position, rotation and scale on the object")]
    [InlineData("- name: A\n  postion: [0, 0, 0]", "2: unknown object key 'postion' (expected name, tag, layer, active, position, rotation, scale, components, children, template, overrides)")]
    [InlineData("- name: A\n  position: [0, 0]", "2: position of 'A': expected [x, y, z], got a list")]
    [InlineData("- position: [0, 0, 0]", "1: an object needs a name")]
    [InlineData("- name: A\n  components:\n    - Tuning:\n        lapz: 3", "4: unknown field 'lapz' of Tuning")]
    [InlineData("- name: A\n  components:\n    - Tuning:\n        grip: fast", "4: field 'grip' of Tuning: expected a number, got 'fast'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {laps: 2.5}", "3: field 'laps' of Tuning: expected a whole number, got '2.5'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {small: 300}", "3: field 'small' of Tuning: 300 is out of range for Byte")]
    [InlineData("- name: A\n  components:\n    - Tuning: {night: maybe}", "3: field 'night' of Tuning: expected true or false, got 'maybe'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {surface: Mud}", "3: field 'surface' of Tuning: expected one of Asphalt, Gravel, Ice, got 'Mud'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {paint: '#12'}", "3: field 'paint' of Tuning: expected [r, g, b], [r, g, b, a] or \"#RRGGBB[AA]\", got '#12'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {title: [a]}", "3: field 'title' of Tuning: expected text, got a list")]
    [InlineData("- name: A\n  components:\n    - Tuning:\n        gears:\n          - {ratio: 1}\n          - {ratio: x}", "6: field 'gears[1].ratio' of Tuning: expected a number, got 'x'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {target: A/B}", "3: field 'target' of Tuning: no object at 'A/B'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {next: A}", "3: field 'next' of Tuning: 'A' has no Checkpoint")]
    [InlineData("- name: A\n  components:\n    - Tuning: {anyBody: 'A:Wheel'}", "3: field 'anyBody' of Tuning: unknown type 'Wheel'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {settings: res:Settings/Nope}", "3: field 'settings' of Tuning: no resource 'Settings/Nope'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {settings: res:cell}", "3: field 'settings' of Tuning: resource 'cell' is a GameObject, not a TrackSettings")]
    [InlineData("- name: A\n  components:\n    - Tuning: {settings: Settings/Dry}", "3: field 'settings' of Tuning: expected a resource reference \"res:PATH\", got 'Settings/Dry'")]
    [InlineData("- name: A\n  components:\n    - Scoreboard\n    - Tuning:\n        onFinish:\n          - {target: A, component: Scoreboard, method: Nope}",
        "6: field 'onFinish[0]' of Tuning: Scoreboard has no public method 'Nope' taking at most one argument")]
    [InlineData("- name: A\n  components:\n    - Tuning:\n        onFinish:\n          - {target: A, component: Scoreboard, method: Ping}",
        "5: field 'onFinish[0]' of Tuning: 'A' has no Scoreboard")]
    [InlineData("- name: A\n  components:\n    - Tuning:\n        onFinish:\n          - {target: A, method: SetActive, int: 1, bool: true}",
        "5: field 'onFinish[0]' of Tuning: a binding takes at most one argument")]
    [InlineData("- template: nothing", "1: no template resource 'nothing'")]
    [InlineData("- template: Settings/Dry", "1: resource 'Settings/Dry' is a TrackSettings, not a template")]
    [InlineData("- template: cell\n  overrides:\n    Nope:Checkpoint: {index: 1}", "3: template 'cell' has no object 'Nope'")]
    [InlineData("- template: cell\n  overrides:\n    Gate:Scoreboard: {}", "3: 'Gate' in template 'cell' has no Scoreboard")]
    [InlineData("- template: cell\n  children: []", "2: a template instance takes only name, active, position, rotation, scale and overrides")]
    [InlineData("- name: A\n  components: [Tuning", "3: not valid YAML")]
    [InlineData("- name: A\n  components:\n    - Tuning: {grip: NaN}", "3: field 'grip' of Tuning: expected a finite number, got 'NaN'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {grip: -Infinity}", "3: field 'grip' of Tuning: expected a finite number, got '-Infinity'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {precise: 1e400}", "3: field 'precise' of Tuning: expected a finite number, got '1e400'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {grip: 1e39}", "3: field 'grip' of Tuning: 1e39 is out of range for a 32-bit number")]
    [InlineData("- name: A\n  components:\n    - Tuning: {v3: [0, .inf, 0]}", "3: field 'v3' of Tuning: expected a number, got '.inf'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {surface: 77}", "3: field 'surface' of Tuning: expected one of Asphalt, Gravel, Ice, got '77'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {lights: 8}", "3: field 'lights' of Tuning: expected one of None, Head, Tail, got '8'")]
    [InlineData("- name: A\n  components:\n    - Tuning: {copies: 2000000000}", "3: field 'copies' of Tuning: 2000000000 is outside 0–1000")]
    [InlineData("- name: A\n  components:\n    - Tuning: {copies: -1}", "3: field 'copies' of Tuning: -1 is outside 0–1000")]
    [InlineData("- name: A\n  layer: -5", "2: layer of 'A': -5 is not a layer (0–31)")]
    [InlineData("- name: A\n  layer: 99", "2: layer of 'A': 99 is not a layer (0–31)")]
    [InlineData("- name: A\n  name: B", "2: duplicate key 'name'")]
    [InlineData("- name: A\n  components:\n    - Fragile", "3: InvalidOperationException: Constructing Fragile failed: fragile breaks when made")]
    public void ErrorsNameFileLineAndField(string objects, string expected)
    {
        using var host = ContentHost.Create();
        // Every line is indented by two spaces so the row nests under the objects key, and the
        // relative indentation within the row stays intact.
        var yaml = "objects:\n" + string.Join("\n", objects.Split('\n').Select(l => "  " + l));
        host.Scenes.Register("Bad", h => YamlSceneSource.BuildFromText(yaml, "content/scenes/Bad.yaml", h));
        host.LoadScene("Bad");
        // Exactly one error is required, so a single mistake must not set off a string of
        // follow-up messages.
        var error = Assert.Single(host.Log.TextsAt(LogLevel.Error));
        // Splits the expectation at its first colon: "2: unknown type 'Carr'" gives 2 and the rest
        // of the message. Adding one for the objects line makes the expected start
        // "content/scenes/Bad.yaml:3: unknown type 'Carr'". Only the start is compared, so a
        // message may go on with further detail, such as the YAML parser's own words.
        Assert.StartsWith($"Scene 'Bad' failed to load: content/scenes/Bad.yaml:{int.Parse(expected.Split(':')[0]) + 1}:{expected[(expected.IndexOf(':') + 1)..]}", error);
    }

    [Fact]
    public void AFlagsEnumTakesACombinationOfItsNamedValues()
    {
        using var host = ContentHost.Create();
        // The pair of names is quoted because a bare comma would end the entry inside the braces.
        // Numbers are accepted when they stand for named values: 2 is Ice, the third surface, and
        // 3 is Head and Tail together. The error rows above show the limit, where 77 and 8 are
        // refused.
        const string yaml = "objects:\n  - name: A\n    components:\n      - Tuning: {lights: 'Head, Tail', surface: 2}\n  - name: B\n    components:\n      - Tuning: {lights: 3}";
        host.Scenes.Register("Flags", h => YamlSceneSource.BuildFromText(yaml, "content/scenes/Flags.yaml", h));
        host.LoadScene("Flags");
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        Assert.Equal(Lights.Head | Lights.Tail, host.FindByPath("A")!.GetComponent<Tuning>()!.lights);
        Assert.Equal(Surface.Ice, host.FindByPath("A")!.GetComponent<Tuning>()!.surface);
        Assert.Equal(Lights.Head | Lights.Tail, host.FindByPath("B")!.GetComponent<Tuning>()!.lights);
    }

    /// <summary>
    /// Treats vectors less than 0.001 apart as equal, for rotations read back as angles.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Two vectors that count as equal can have different components, so a hash built from
        /// those would break the rule that equal values share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
