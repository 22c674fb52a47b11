/*
 * Checks what ReactiveCollection tells its observers, and in which order. Both tests let
 * subscribers append to one log while the list changes, then compare the whole log, so a missing,
 * extra or misplaced notification fails.
 */
using Quorvel.Glimmoth;
using R3;
using Xunit;

namespace Game.Tests.Contracts;

public class ReactiveCollectionTests
{
    [Fact]
    public void Every_change_is_told_after_it_happened_with_its_index_and_values()
    {
        var list = new ReactiveCollection<string>();
        var log = new List<string>();
        list.ObserveAdd().Subscribe(e => log.Add($"add {e.Index} {e.Value} ({list.Count})"));
        list.ObserveRemove().Subscribe(e => log.Add($"remove {e.Index} {e.Value}"));
        list.ObserveReplace().Subscribe(e => log.Add($"replace {e.Index} {e.OldValue}>{e.NewValue}"));
        list.ObserveMove().Subscribe(e => log.Add($"move {e.OldIndex}>{e.NewIndex} {e.Value}"));
        list.ObserveReset().Subscribe(_ => log.Add($"reset ({list.Count})"));
        list.ObserveCountChanged().Subscribe(n => log.Add($"count {n}"));

        list.Add("a");
        list.Add("b");
        // The list is now z, a, b, so index 1 in the next step is "a". After the move it reads A,
        // b, z, which is why "b" is removed at index 1.
        list.Insert(0, "z");
        list[1] = "A";
        list.Move(0, 2);
        list.Remove("b");
        Assert.False(list.Remove("nothing"));
        list.Clear();
        // Clearing an empty list still reports a reset, but no count, since it stays at 0.
        list.Clear();

        Assert.Equal([
            "add 0 a (1)", "count 1", "add 1 b (2)", "count 2", "add 0 z (3)", "count 3", "replace 1 a>A",
            "move 0>2 z", "remove 1 b", "count 2", "reset (0)", "count 0", "reset (0)",
        ], log);
    }

    [Fact]
    public void An_unsubscribed_observer_leaves_the_others_in_their_order()
    {
        var list = new ReactiveCollection<int>();
        var log = new List<string>();
        var first = list.ObserveAdd().Subscribe(_ => log.Add("first"));
        list.ObserveAdd().Subscribe(_ => log.Add("second"));
        list.ObserveAdd().Subscribe(_ => log.Add("third"));
        first.Dispose();
        // Subscribing after the disposal shows that a newcomer goes to the end and does not take
        // the freed first place.
        list.ObserveAdd().Subscribe(_ => log.Add("fourth"));
        list.Add(1);
        Assert.Equal(["second", "third", "fourth"], log);
    }
}
