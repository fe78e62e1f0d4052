/*
 * Builds small scenes, steps the host frame by frame and compares the exact order of Start, Update
 * and OnDestroy calls with the expected one. Probes placed on the objects write their events into
 * one journal, which Frame empties before a step and hands back after it. Scene state carries over
 * between Frame calls, so the order of those calls inside a test is part of what it checks. The
 * tests of activity flags, tags and templates look at the scene directly, without stepping it. One
 * test uses reflection instead, to compare what component types say about their updates with what
 * they declare.
 */
using Silhouette.Platform;

namespace Silhouette.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so events of one test cannot show up
    /// in another.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>
    /// Gives the probe an object of its own, named by the same label that heads its journal lines.
    /// The callbacks receive the probe, so they can reach the scene without capturing it.
    /// </summary>
    private Probe AddProbe(Scene scene, string label, GameObject? parent = null, Action<Probe>? onStart = null, Action<Probe>? onUpdate = null) =>
        scene.CreateObject(label, parent).AddComponent(new Probe { Label = label, Journal = journal, OnStart = onStart, OnUpdate = onUpdate });

    /// <summary>
    /// Clearing first limits the result to this step's events, and events logged between two frames
    /// are dropped. The array is a copy, so the next call's clearing does not empty a result
    /// already handed out.
    /// </summary>
    private string[] Frame(TestScene t)
    {
        journal.Clear();
        t.Host.Step();
        return journal.ToArray();
    }

    [Fact]
    public void Activity_follows_every_flag_and_parent_change_at_once()
    {
        using var t = new TestScene();
        var on = t.Scene.CreateObject("on");
        var off = t.Scene.CreateObject("off");
        off.SetActive(false);
        var child = t.Scene.CreateObject("child", on);
        var grand = t.Scene.CreateObject("grand", child);
        Assert.True(grand.ActiveInHierarchy);

        // The object's own flag stays on throughout; only its new parent makes it inactive, and no
        // frame needs to run for that.
        grand.SetParent(off);
        Assert.False(grand.ActiveInHierarchy);
        off.SetActive(true);
        Assert.True(grand.ActiveInHierarchy);
        grand.SetParent(child);
        child.SetActive(false);
        Assert.False(grand.ActiveInHierarchy);
        Assert.True(on.ActiveInHierarchy);
        child.SetActive(true);
        on.SetActive(false);
        Assert.False(grand.ActiveInHierarchy);

        // A destroyed child leaves its parent; it no longer follows the parent's flag.
        on.SetActive(true);
        // Destroy alone leaves the object in place until the end of a frame. No frame is stepped
        // here, so the flush has to be called by hand before the parent's flag is changed.
        t.Scene.Destroy(child);
        t.Scene.FlushDestroyed();
        on.SetActive(false);
        Assert.True(child.ActiveInHierarchy);
        Assert.False(on.ActiveInHierarchy);
    }

    [Fact]
    public void A_switch_in_the_middle_of_a_pass_reaches_the_components_after_it_in_that_pass()
    {
        using var t = new TestScene();
        // The switch's callback captures this variable, so setting it just before a Frame call
        // picks what happens in that frame. The probes below are captured the same way and must be
        // assigned before the first step.
        int frame = 0;
        Probe? later = null, gone = null, sleeper = null;
        AddProbe(t.Scene, "switch", onUpdate: _ =>
        {
            if (frame == 2) { later!.GameObject.SetActive(true); gone!.GameObject.SetActive(false); }
            if (frame == 3) { sleeper!.GameObject.SetActive(true); later!.GameObject.SetActive(false); }
        });
        later = AddProbe(t.Scene, "later");
        gone = AddProbe(t.Scene, "gone");
        sleeper = AddProbe(t.Scene, "sleeper");
        // Switched off before any frame has run, so this probe has had no Start when frame 3
        // switches it on.
        sleeper.GameObject.SetActive(false);
        frame = 1;
        Assert.Equal(["switch.Start", "later.Start", "gone.Start", "switch.Update", "later.Update", "gone.Update"], Frame(t));
        later.GameObject.SetActive(false);
        Assert.Equal(["switch.Update", "gone.Update"], Frame(t));

        // Switched on by an earlier update: it updates in the same pass; switched off: it does not.
        frame = 2;
        Assert.Equal(["switch.Update", "later.Update"], Frame(t));
        // Never started: it waits for the next frame's start pass.
        frame = 3;
        // Two reasons leave only the switch here: "sleeper" is active but not started, and
        // "later", already started, was switched off before its turn.
        Assert.Equal(["switch.Update"], Frame(t));
        frame = 4;
        Assert.Equal(["sleeper.Start", "switch.Update", "sleeper.Update"], Frame(t));
    }

    [Fact]
    public void Starts_run_before_updates_in_creation_order()
    {
        using var t = new TestScene();
        AddProbe(t.Scene, "a");
        AddProbe(t.Scene, "b");
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update"], Frame(t));
        // The second frame has no Start lines: a component is started once and only updated from
        // then on.
        Assert.Equal(["a.Update", "b.Update"], Frame(t));
    }

    [Fact]
    public void Objects_made_during_a_frame_join_at_the_right_pass()
    {
        using var t = new TestScene();
        // Without this guard "b" would add another probe in every frame, and the second frame's
        // list would no longer mark a single latecomer.
        bool madeInUpdate = false;
        // Made by a Start: starts in the same pass, updates in the same frame.
        AddProbe(t.Scene, "a", onStart: p => AddProbe(p.Scene, "fromStart"));
        // Made by an Update: waits for the next frame, then starts before its first update.
        AddProbe(t.Scene, "b", onUpdate: p =>
        {
            if (madeInUpdate) return;
            madeInUpdate = true;
            AddProbe(p.Scene, "fromUpdate");
        });
        // "fromStart" comes after "b" although "a" made it first: a new component joins the end of
        // the running start pass and is not started inside the call that adds it.
        Assert.Equal(["a.Start", "b.Start", "fromStart.Start", "a.Update", "b.Update", "fromStart.Update"], Frame(t));
        Assert.Equal(["fromUpdate.Start", "a.Update", "b.Update", "fromStart.Update", "fromUpdate.Update"], Frame(t));
    }

    [Fact]
    public void Inactive_hierarchies_are_skipped_until_activated()
    {
        using var t = new TestScene();
        var root = t.Scene.CreateObject("root");
        var child = AddProbe(t.Scene, "child", root);
        var grandChild = AddProbe(t.Scene, "grand", child.GameObject);
        root.SetActive(false);
        Assert.False(grandChild.GameObject.ActiveInHierarchy);
        // The parent's flag does not overwrite the object's own one, which is why switching the
        // root back on is enough to bring the grandchild back.
        Assert.True(grandChild.GameObject.ActiveSelf);
        Assert.Empty(Frame(t));
        Assert.False(child.Started);

        // Switched on during an update: the components start at the next frame, before their first update.
        AddProbe(t.Scene, "switch", onUpdate: _ => root.SetActive(true));
        Assert.Equal(["switch.Start", "switch.Update"], Frame(t));
        // "child" and "grand" start a frame later than "switch" but update before it, because the
        // update order follows creation and not the time of starting.
        Assert.Equal(["child.Start", "grand.Start", "child.Update", "grand.Update", "switch.Update"], Frame(t));

    }

    [Fact]
    public void A_component_without_an_update_still_starts_and_is_left_out_of_updates()
    {
        using var t = new TestScene();
        var quiet = t.Scene.CreateObject("quiet").AddComponent(new QuietProbe { Label = "quiet", Journal = journal });
        AddProbe(t.Scene, "busy");
        Assert.Equal(["quiet.Start", "busy.Start", "busy.Update"], Frame(t));
        Assert.Equal(["busy.Update"], Frame(t));
        // Switched off and on again, it is not started a second time; made later, it starts in its first frame.
        quiet.GameObject.SetActive(false);
        Assert.Equal(["busy.Update"], Frame(t));
        quiet.GameObject.SetActive(true);
        t.Scene.CreateObject("late").AddComponent(new QuietProbe { Label = "late", Journal = journal });
        Assert.Equal(["late.Start", "busy.Update"], Frame(t));
        // The journal shows only the latest frame, so the counter is what proves a single Start
        // over the whole test.
        Assert.Equal(1, quiet.Starts);
    }

    /// <summary>
    /// Every component that says it keeps no update really has none: the update pass leaves such a
    /// component out, so an <c>Update</c> added to it later would never run.
    /// </summary>
    [Fact]
    public void Only_components_without_an_update_of_their_own_say_so()
    {
        // Abstract types are left out because no instance of them can be made below, not even an
        // uninitialized one.
        var types = new[] { typeof(Component).Assembly, typeof(Probe).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(ty => ty.IsSubclassOf(typeof(Component)) && !ty.IsAbstract)
            .ToList();
        // Guards against an empty or wrong scan, with which the loop below would pass without
        // checking anything.
        Assert.Contains(typeof(SpriteRenderer), types);
        // The property is not public, hence the binding flags. It is looked up on the base class,
        // yet GetValue still runs the override of the instance's own type.
        var updates = typeof(Component).GetProperty("Updates", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        foreach (var ty in types)
        {
            // No constructor or field initializer runs, so types with required members can be made
            // too. An Updates override must therefore give its answer without relying on instance
            // state.
            var blank = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(ty);
            // DeclaringType is the class whose Update would really run, so an override inherited
            // from a class in between counts as well.
            bool ownUpdate = ty.GetMethod(nameof(Component.Update))!.DeclaringType != typeof(Component);
            // Only one direction is an error: a type may say it updates while having no Update of
            // its own.
            if (!(bool)updates.GetValue(blank)!) Assert.False(ownUpdate, ty.Name + " keeps an Update but says it has none");
        }
        // Shows that the answer "no update" does occur; if every type said yes, the loop's
        // assertion would not be reached at all.
        Assert.False((bool)updates.GetValue(System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(SpriteRenderer)))!);
    }

    private sealed class QuietProbe : Component
    {
        public required string Label;
        public required List<string> Journal;
        public int Starts;

        /// <summary>
        /// Takes the component out of the update pass while leaving its Start alone. It may stay
        /// false only as long as this class has no Update override.
        /// </summary>
        protected internal override bool Updates => false;

        public override void Start()
        {
            Starts++;
            Journal.Add(Label + ".Start");
        }
    }

    [Fact]
    public void An_object_switched_off_earlier_in_the_pass_is_skipped()
    {
        using var t = new TestScene();
        Probe? later = null;
        AddProbe(t.Scene, "off", onUpdate: p => { if (p.Scene.Time.FrameCount == 2) later!.GameObject.SetActive(false); });
        later = AddProbe(t.Scene, "later");
        // This frame only gets both Starts out of the way; the callback acts when the frame count
        // is 2, which is the next step.
        Frame(t);
        Assert.Equal(["off.Update"], Frame(t));
        later.GameObject.SetActive(true);
        Assert.Equal(["off.Update", "later.Update"], Frame(t));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var t = new TestScene();
        var victim = AddProbe(t.Scene, "victim");
        victim.GameObject.Tag = "Victim";
        var child = AddProbe(t.Scene, "victimChild", victim.GameObject);
        bool seenDuringFrame = false;
        AddProbe(t.Scene, "killer", onUpdate: p =>
        {
            // The killer lives on after its victim, so without this return it would call Destroy
            // again in the next frame.
            if (victim.GameObject.IsDestroyed) return;
            p.Scene.Destroy(victim.GameObject);
            // Asked right after Destroy, in the same update: the tag lookup must still find the
            // victim.
            seenDuringFrame = p.Scene.FindWithTag("Victim") == victim.GameObject;
        });
        var afterKill = Frame(t);
        Assert.True(seenDuringFrame);
        Assert.Contains("victim.Update", afterKill);                 // ran before the killer in that frame
        // Destroying the parent takes its child along, and the parent is told first.
        Assert.Equal(["victim.OnDestroy", "victimChild.OnDestroy"], afterKill.Where(s => s.EndsWith("OnDestroy")));
        Assert.Null(t.Scene.FindWithTag("Victim"));
        Assert.DoesNotContain(victim.GameObject, t.Scene.Objects);
        Assert.DoesNotContain(child.GameObject, t.Scene.Objects);
        Assert.Equal(["killer.Update"], Frame(t));
    }

    [Fact]
    public void Components_of_an_object_destroyed_earlier_in_the_pass_get_no_update()
    {
        using var t = new TestScene();
        Probe? late = null;
        AddProbe(t.Scene, "killer", onUpdate: p => p.Scene.Destroy(late!.GameObject));
        late = AddProbe(t.Scene, "late");
        // "late" gets no Update although its removal, marked by OnDestroy, only comes at the end
        // of the frame.
        Assert.Equal(["killer.Start", "late.Start", "killer.Update", "late.OnDestroy"], Frame(t));
    }

    [Fact]
    public void Find_with_tag_answers_the_first_made_and_follows_retagging()
    {
        using var t = new TestScene();
        var first = t.Scene.CreateObject("first");
        var second = t.Scene.CreateObject("second");
        // The second object is tagged first on purpose: creation order decides the answer, not the
        // order of tagging. Being inactive does not hide an object from the lookup either.
        second.Tag = "Board";
        first.Tag = "Board";
        first.SetActive(false);
        Assert.Same(first, t.Scene.FindWithTag("Board"));
        first.Tag = null;
        Assert.Same(second, t.Scene.FindWithTag("Board"));
        Assert.Null(t.Scene.FindWithTag("Hud"));
    }

    [Fact]
    public void Instantiate_puts_the_template_at_the_origin_unturned()
    {
        using var t = new TestScene();
        var template = new Template("piece", o =>
        {
            // A pose that differs from the expected one in position and angle, so the zeros
            // asserted below can only come from Instantiate resetting it after or despite the
            // build step.
            o.Transform.LocalPosition = new(3, 4, 5);
            o.Transform.LocalEulerAngles = new(0, 0, 90);
            o.AddComponent(new SpriteRenderer());
            t.Scene.CreateObject("part", o);
        });
        var a = t.Scene.Instantiate(template);
        var b = t.Scene.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.Equal(System.Numerics.Vector3.Zero, a.Transform.Position);
        Assert.Equal(0f, a.Transform.WorldRotationZ);
        Assert.Null(a.Parent);
        Assert.NotNull(a.GetComponent<SpriteRenderer>());
        Assert.Single(a.Children);
    }
}
