/*
 * Checks two kinds of waiting line that share the same add and remove calls. A cash line computes
 * fixed points from its own position, and visitors move up to the next point when the head leaves.
 * A stall line holds a list of slot Transforms and reorders that list instead, so the visitors who
 * remain keep the spot they stand on. In both, a visitor's index in the line picks its entry in
 * queuePositions, so the two lists have to stay in step.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests;

/// <summary>Cash lines walk forward; stall lines turn their slots.</summary>
public class QueueTests : SaveStoreFixture
{
    static VisitorBehaviour Visitor(string name) => new GameObject(name).AddComponent<VisitorBehaviour>();

    /// <summary>
    /// The position, offset and size are set before GetallPositions, because the places are
    /// computed from them.
    /// </summary>
    static QueueManager CashLine(Vector3 at)
    {
        var go = new GameObject("Cash Line");
        go.Transform.Position = at;
        var line = go.AddComponent<QueueManager>();
        line.queueOffset = new Vector3(0f, 0f, -2f);
        line.maxQueueSize = 3;
        line.GetallPositions();
        return line;
    }

    [Fact]
    public void A_cash_line_lays_its_places_in_a_row_from_its_position()
    {
        var p = new Vector3(4f, 0f, 1f);
        var line = CashLine(p);
        // Place i is the line's position plus i times the offset: z is 1, -1 and -3 here.
        Assert.Equal(new[] { p, p + new Vector3(0f, 0f, -2f), p + new Vector3(0f, 0f, -4f) }, line.queuePositions);
        var a = Visitor("A");
        line.AddCustomerInQueue(a);
        // Despite its name, nextQueuePosition holds the place given to the visitor added last, not
        // the one that is still free.
        Assert.Equal(p, line.nextQueuePosition);
        line.AddCustomerInQueue(Visitor("B"));
        Assert.Equal(p + new Vector3(0f, 0f, -2f), line.nextQueuePosition);
        // A is already waiting, so adding it again changes nothing and the size stays 2.
        line.AddCustomerInQueue(a);
        Assert.Equal(2, line.QueueSize());
        line.AddCustomerInQueue(Visitor("C"));
        Assert.True(line.CheckQueueSizeFull());
    }

    [Fact]
    public void The_first_of_an_empty_cash_line_heads_it_after_half_a_second_and_the_next_at_once()
    {
        var line = CashLine(Vector3.Zero);
        var a = Visitor("A");
        var b = Visitor("B");
        line.AddCustomerInQueue(a);
        line.AddCustomerInQueue(b);
        StepSeconds(0.4f);
        Assert.False(a.FirstInQueue);
        // 0.4 + 0.15 = 0.55 seconds, just past the half-second delay.
        StepSeconds(0.15f);
        Assert.True(a.FirstInQueue);
        Assert.False(b.FirstInQueue);

        // B becomes head within this call, with no frame stepped, and its waiting point moves to
        // the front place.
        line.RemoveCustomerFromQueue();
        Assert.True(b.FirstInQueue);
        Assert.Equal(Vector3.Zero, b.WaitPosition);
        Assert.Equal(1f, b.NavMeshAgent!.StoppingDistance);
        Assert.Single(line.CustomersInQueue);
    }

    [Fact]
    public void A_stall_line_turns_its_slots_when_the_head_leaves_so_nobody_walks()
    {
        var go = new GameObject("Stall Line");
        var line = go.AddComponent<StallQueueManager>();
        var a = new GameObject("A", go.Transform).Transform; a.LocalPosition = new Vector3(0f, 0f, 0f);
        var b = new GameObject("B", go.Transform).Transform; b.LocalPosition = new Vector3(0f, 0f, -1f);
        var c = new GameObject("C", go.Transform).Transform; c.LocalPosition = new Vector3(0f, 0f, -2f);
        // The slots were created after the component, so the list is assigned by hand. The tests
        // below create the slots first and find the list already filled.
        line.queuePositions = new List<Transform> { a, b, c };

        var p = Visitor("P");
        var q = Visitor("Q");
        line.AddCustomerInQueue(p);
        // Unlike in a cash line, the first visitor heads an empty stall line with no delay.
        Assert.True(p.FirstInQueue);
        Assert.Equal(a.Position, line.nextQueuePosition);
        line.AddCustomerInQueue(q);
        Assert.False(q.FirstInQueue);
        Assert.Equal(b.Position, line.nextQueuePosition);

        // Serving moves on to Q while P is still in the line, so two visitors can be marked first
        // at once.
        line.PickNextItems(p);
        Assert.True(q.FirstInQueue);

        line.RemoveCustomerFromQueue();
        // The freed slot goes to the back: [a, b, c] becomes [b, c, a]. Q moves to index 0, which
        // is now the slot it already stands on.
        Assert.Equal(new[] { b, c, a }, line.queuePositions);
        Assert.True(q.FirstInQueue);
        Assert.True(q.canPickItems);
        Assert.Equal(b.Position, q.WaitPosition);
        // R is second in the line and index 1 is now c, so it stands behind Q.
        line.AddCustomerInQueue(Visitor("R"));
        Assert.Equal(c.Position, line.nextQueuePosition);
    }

    [Fact]
    public void A_visitor_leaving_from_behind_the_head_takes_its_own_place_and_the_head_stays()
    {
        var go = new GameObject("Stall Line");
        for (int i = 0; i < 3; i++) new GameObject("Slot " + i, go.Transform).Transform.LocalPosition = new Vector3(0f, 0f, -i);
        var line = go.AddComponent<StallQueueManager>();
        // A copy, because the line reorders its own list and the checks need the starting order.
        var slots = new List<Transform>(line.queuePositions);
        var p = Visitor("P");
        var q = Visitor("Q");
        var r = Visitor("R");
        line.AddCustomerInQueue(p);
        line.AddCustomerInQueue(q);
        line.AddCustomerInQueue(r);
        line.PickNextItems(p); // Q is served next while P still waits for a cash place

        line.RemoveCustomerFromQueue(q); // Q finds one first
        Assert.Equal(new[] { p, r }, line.CustomersInQueue);
        // Q left from index 1, so its slot moves behind R's. R drops from index 2 to 1 and still
        // stands on slot 2.
        Assert.Equal(new[] { slots[0], slots[2], slots[1] }, line.queuePositions);
        Assert.Equal(slots[2].Position, r.WaitPosition);
        Assert.True(p.FirstInQueue);

        line.RemoveCustomerFromQueue(p);
        Assert.Equal(new[] { r }, line.CustomersInQueue);
        Assert.True(r.FirstInQueue);
        Assert.True(r.canPickItems);
        // The head's slot goes to the back as well, giving [2, 1, 0], so R is first without having
        // moved.
        Assert.Equal(slots[2], line.queuePositions[0]);

        line.RemoveCustomerFromQueue(q); // not in the line any more: nothing happens
        Assert.Single(line.CustomersInQueue);
    }

    [Fact]
    public void The_plain_removal_takes_the_head_entry()
    {
        var go = new GameObject("Stall Line");
        for (int i = 0; i < 3; i++) new GameObject("Slot " + i, go.Transform).Transform.LocalPosition = new Vector3(0f, 0f, -i);
        var line = go.AddComponent<StallQueueManager>();
        var p = Visitor("P");
        var q = Visitor("Q");
        line.AddCustomerInQueue(p);
        line.AddCustomerInQueue(q);
        line.RemoveCustomerFromQueue();
        Assert.Same(q, line.CustomersInQueue[0]);
        line.RemoveCustomerFromQueue();
        Assert.Equal(0, line.QueueSize());
    }
}
