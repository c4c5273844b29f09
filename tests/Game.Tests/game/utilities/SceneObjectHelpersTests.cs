/*
 * Checks the helpers that find components by tag and the sequence that calls back after a
 * real-time delay. Child builds small trees of tagged objects in which Marker is the component
 * searched for. Host runs the sequences, and also serves as a component type that no object in the
 * tree has. The sequence tests step the engine themselves, so time moves only as far as they ask.
 */
using System.Collections;
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class SceneObjectHelpersTests : GameTest
{
    private sealed class Marker : Component
    {
    }

    private sealed class Host : Component
    {
    }

    private static GameObject Child(GameObject parent, string name, string tag, bool withMarker = true)
    {
        var child = new GameObject(name) { tag = tag };
        child.transform.SetParent(parent.transform);
        if (withMarker)
            child.AddComponent<Marker>();
        return child;
    }

    [Fact]
    public void FindComponentInChildWithTag_stops_at_the_first_direct_child_with_the_tag()
    {
        var parent = new GameObject("parent");
        GameObject other = Child(parent, "other", "Other");
        Child(other, "grandchild", "Gem");
        // Carries the tag but no Marker, and is added before the child that has both, so the
        // result depends on where the search stops.
        GameObject bare = Child(parent, "bare", "Gem", withMarker: false);
        Child(parent, "marked", "Gem");

        // Null shows two rules at once: the grandchild below other is not considered, and the
        // search ends at bare without going on to marked.
        Assert.Null(Miscellaneous.FindComponentInChildWithTag<Marker>(parent, "Gem"));

        bare.tag = "Other";
        Marker? found = Miscellaneous.FindComponentInChildWithTag<Marker>(parent, "Gem");
        Assert.Equal("marked", found?.name);
        Assert.Null(Miscellaneous.FindComponentInChildWithTag<Marker>(parent, "Missing"));
    }

    [Fact]
    public void FindComponentsInChildrenWithTag_filters_the_whole_tree_by_tag()
    {
        var parent = new GameObject("parent") { tag = "Gem" };
        parent.AddComponent<Marker>();
        GameObject a = Child(parent, "a", "Other");
        Child(a, "a1", "Gem");
        GameObject hidden = Child(parent, "hidden", "Gem");
        hidden.SetActive(false);

        // The parent itself is part of the search. The object a has the wrong tag, yet its child
        // a1 is still reached.
        Marker[]? active = Miscellaneous.FindComponentsInChildrenWithTag<Marker>(parent, "Gem");
        Assert.Equal(["parent", "a1"], active!.Select(m => m.name));

        Marker[]? all = Miscellaneous.FindComponentsInChildrenWithTag<Marker>(parent, "Gem", forceActive: true);
        Assert.Equal(["parent", "a1", "hidden"], all!.Select(m => m.name));

        // Nothing found has two forms: Markers without a matching tag give an empty array, while a
        // tree with no component of the type gives null.
        Assert.Empty(Miscellaneous.FindComponentsInChildrenWithTag<Marker>(parent, "Nothing")!);
        Assert.Null(Miscellaneous.FindComponentsInChildrenWithTag<Host>(parent, "Gem"));
    }

    [Fact]
    public void FindComponentsInChildrenWithTag_rejects_a_missing_parent_or_tag()
    {
        var parent = new GameObject("parent");
        Assert.Throws<ArgumentNullException>(() => Miscellaneous.FindComponentsInChildrenWithTag<Marker>(null!, "Gem"));
        Assert.Throws<ArgumentNullException>(() => Miscellaneous.FindComponentsInChildrenWithTag<Marker>(parent, ""));
        Assert.Throws<ArgumentNullException>(() => Miscellaneous.FindComponentsInChildrenWithTag<Marker>(parent, null!));
    }

    [Fact]
    public void InvokeRealtimeSequence_calls_back_after_real_seconds_even_while_the_game_is_paused()
    {
        Host host = new GameObject("host").AddComponent<Host>();
        Time.timeScale = 0f;
        float? calledAt = null;

        Sequence sequence = host.StartSequence(Miscellaneous.InvokeRealtimeSequence(() => calledAt = Time.realtimeSinceStartup, 0.5f));
        // A frame is 1/60 s here: 29 frames make about 0.483 s, short of the delay, and the 30th
        // reaches 0.5 s. Game time stays at 0 throughout, so the callback can only follow the
        // real-time clock.
        Engine.StepFrames(29);
        Assert.Null(calledAt);
        Engine.StepFrames(1);

        Assert.Equal(0.5f, calledAt!.Value, 3);
        Assert.True(sequence.isDone);
        Assert.Equal(0f, Time.time);
    }

    [Fact]
    public void InvokeRealtimeSequence_without_an_action_just_ends()
    {
        Host host = new GameObject("host").AddComponent<Host>();
        Sequence sequence = host.StartSequence(Miscellaneous.InvokeRealtimeSequence(null, 0.25f));
        Assert.True(Engine.StepUntil(() => sequence.isDone, 1f));
        Assert.Empty(Logs.ErrorLines);
    }
}
