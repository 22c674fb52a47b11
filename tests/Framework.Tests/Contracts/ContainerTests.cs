/*
 * Pins the rules for contracts, which are single objects per type and owner, and for the container
 * that registers and resolves them. Contract<T>.Get creates or finds the contract of an owner, and
 * a Container then holds it under a type until the handle returned by Register is disposed.
 * Callers can look a contract up directly, wait for one, or follow a stream of registrations. The
 * container tests make new containers, but the list behind Contract<T>.Contracts is static and
 * outlives a test.
 */
using Engine;
using R3;
using Xunit;
using Zanthope.Common;
using Zanthope.Common.Extensions;

namespace Framework.Tests.Contracts;

public class ContainerTests
{
    public sealed class CAlpha : Contract<CAlpha>
    {
        /// <summary>
        /// Counts the calls to Initialize, so a test can tell that a second Get did not initialize
        /// the contract again.
        /// </summary>
        public int Initialized;
        public override void Initialize() => Initialized++;
    }

    /// <summary>
    /// Left unsealed so that Derived can extend it in the test of exact and derived type matching.
    /// </summary>
    public class CBase : Contract<CBase>
    {
    }

    public sealed class CBeta : Contract<CBeta>
    {
    }

    private sealed class Owner : Component
    {
    }

    [Fact]
    public void Components_of_one_object_share_one_contract_and_another_object_gets_its_own()
    {
        using var host = new HeadlessHost();
        // The list is static and may already hold entries from other tests, so the check compares
        // growth and not an absolute count.
        int before = Contract<CAlpha>.Contracts.Count;
        var obj = new SceneObject("a");
        var c1 = obj.AddComponent<Owner>();
        var c2 = obj.AddComponent<Owner>();
        // TryGet looks without creating; the Get on the next line is what makes the contract.
        Assert.Null(Contract<CAlpha>.TryGet(c1));
        var a = c1.Get<CAlpha>();
        Assert.Same(a, c2.Get<CAlpha>());
        // The contract belongs to the scene object and not to the component asked, which is why
        // both components receive the same one.
        Assert.Same(obj, a.Target);
        Assert.Equal("", a.Identifier);
        Assert.Equal(1, a.Initialized);
        var other = new SceneObject("b").AddComponent<Owner>().Get<CAlpha>();
        Assert.NotSame(a, other);
        // Three Get calls add two entries, one for each scene object.
        Assert.Equal(before + 2, Contract<CAlpha>.Contracts.Count);
    }

    [Fact]
    public void Missing_or_destroyed_owners_are_refused_with_the_parameter_named()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var c = obj.AddComponent<Owner>();
        SceneObject.Destroy(obj);
        // The C# references remain non-null after destruction, yet the calls below treat them as
        // missing arguments and throw.
        host.Step();
        Assert.Equal("component", Assert.Throws<ArgumentNullException>(() => Contract<CAlpha>.Get(c)).ParamName);
        Assert.Equal("gameObject", Assert.Throws<ArgumentNullException>(() => Contract<CAlpha>.TryGet(obj)).ParamName);
        // The cast picks the overload for plain objects, whose parameter is named "obj".
        Assert.Equal("obj", Assert.Throws<ArgumentNullException>(() => Contract<CAlpha>.Get((object)null!)).ParamName);
    }

    [Fact]
    public void A_second_registration_of_a_type_or_of_the_same_contract_fails_and_changes_nothing()
    {
        var container = new Container();
        var first = Contract<CAlpha>.Get(new object());
        container.Register(first);
        // A different contract of the same type is refused as well: the type is the key, not the
        // instance.
        var ex = Assert.Throws<InvalidOperationException>(() => container.Register(Contract<CAlpha>.Get(new object())));
        Assert.Equal($"Current type {typeof(CAlpha).FullName} of contract is exists in container", ex.Message);
        Assert.Same(first, container.Resolve<CAlpha>());
        // Registering one contract under a second type fails too, and the message names the
        // requested type, CBeta, not the contract's own.
        ex = Assert.Throws<InvalidOperationException>(() => container.Register(first, typeof(CBeta)));
        Assert.Equal($"Current type {typeof(CBeta).FullName} of contract is exists in container", ex.Message);
        Assert.Null(container.Resolve<CBeta>());
        Assert.Equal("contract", Assert.Throws<ArgumentNullException>(() => container.Register(null!)).ParamName);
        Assert.Equal("type", Assert.Throws<ArgumentNullException>(() => container.Register(first, null!)).ParamName);
    }

    [Fact]
    public void Disposing_the_handle_unregisters_once_and_a_new_registration_then_succeeds()
    {
        var container = new Container();
        var a = Contract<CAlpha>.Get(new object());
        var handle = container.Register(a);
        handle.Dispose();
        Assert.Null(container.Resolve<CAlpha>());
        var b = Contract<CAlpha>.Get(new object());
        container.Register(b);
        handle.Dispose(); // a second disposal does not remove the newer registration
        Assert.Same(b, container.Resolve<CAlpha>());
    }

    [Fact]
    public void Waiters_resume_inside_register_in_subscription_order_and_may_register_in_turn()
    {
        var container = new Container();
        var journal = new List<string>();
        // The second callback is the completion: a waiter receives one contract and then ends.
        container.ResolveAsync<CAlpha>().Subscribe(_ => journal.Add("w1"), _ => journal.Add("w1 done"));
        var dropped = container.ResolveAsync<CAlpha>().Subscribe(_ => journal.Add("dropped"));
        container.ResolveAsync<CAlpha>().Subscribe(_ =>
        {
            journal.Add("w3");
            // A service that registers its own contract once what it waits for is there.
            container.Register(Contract<CBeta>.Get(new object()));
            journal.Add("w3 registered beta");
        });
        container.ResolveAsync<CBeta>().Subscribe(_ => journal.Add("beta waiter"));
        container.ResolveAsync<CAlpha>().Subscribe(_ => journal.Add("w4"));
        // Dropping one waiter before the registration must leave the others, and their order,
        // untouched.
        dropped.Dispose();

        container.Register(Contract<CAlpha>.Get(new object()));
        journal.Add("register returned");
        // Everything runs inside Register. While w3 is being served, its nested registration
        // serves the beta waiter to the end, and only then does the outer round go on to w4.
        Assert.Equal(["w1", "w1 done", "w3", "beta waiter", "w3 registered beta", "w4", "register returned"], journal);

        journal.Clear();
        container.ResolveAsync<CAlpha>().Subscribe(_ => journal.Add("late"), _ => journal.Add("late done"));
        // With the contract already present, the value and the completion arrive during Subscribe
        // itself.
        Assert.Equal(["late", "late done"], journal);
    }

    [Fact]
    public void Resolve_needs_the_exact_type_while_waiting_matches_derived_classes()
    {
        var container = new Container();
        CBase? got = null;
        container.ResolveAsync<CBase>().Subscribe(c => got = c);
        // Derived inherits Contract<CBase>, so it is constructed directly here and given its owner
        // by hand.
        var derived = new Derived { Target = new object() };
        container.Register(derived);
        Assert.Same(derived, got);
        // The contract is stored under its own type, Derived, so a direct lookup of CBase finds
        // nothing although the CBase waiter accepted it.
        Assert.Null(container.Resolve<CBase>());
    }

    private sealed class Derived : CBase
    {
    }

    [Fact]
    public void A_waiter_after_unregistration_waits_for_the_next_and_dispose_keeps_waiters()
    {
        var container = new Container();
        // Registers and unregisters in one go, which leaves the container empty but used. The
        // waiter below must not be given the old contract.
        container.Register(Contract<CAlpha>.Get(new object())).Dispose();
        CAlpha? got = null;
        container.ResolveAsync<CAlpha>().Subscribe(c => got = c);
        Assert.Null(got);
        // Disposing the container neither ends the pending waiter nor stops later registrations.
        container.Dispose();
        var next = Contract<CAlpha>.Get(new object());
        container.Register(next);
        Assert.Same(next, got);
    }

    [Fact]
    public void The_stream_form_yields_the_current_contract_and_every_later_one()
    {
        var container = new Container();
        var seen = new List<CAlpha>();
        var first = Contract<CAlpha>.Get(new object());
        var h = container.Register(first);
        container.ResolveStream<CAlpha>().Subscribe(seen.Add);
        h.Dispose();
        var second = Contract<CAlpha>.Get(new object());
        container.Register(second);
        // Unregistering the first contract puts nothing into the stream and does not end it,
        // unlike the one-shot wait.
        Assert.Equal([first, second], seen);
    }
}
