/*
 * Pins down the order and membership rules of NotificationList, with and without an argument, when
 * handlers are added or removed during a raise or registered twice.
 */
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Tests.GameFlow;

public class NotificationListTests
{
    [Fact]
    public void Raise_HandlersChangedDuringRaise_WorkOnTheListAsItStoodAtTheStart()
    {
        var list = new NotificationList();
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void B() => calls.Add("b");
        // Changes the list in the middle of a raise: B still runs in that raise although it has
        // been removed, and Late has to wait for the next one.
        void A()
        {
            calls.Add("a");
            list.Remove(B);
            list.Add(Late);
        }
        list.Add(A);
        list.Add(B);

        list.Raise();
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        list.Raise();
        // B went in the first raise; the handler added then runs from this raise on (the one added now, next time).
        Assert.Equal(["a", "late"], calls);
    }

    [Fact]
    public void Remove_DeletesTheLastEqualEntry_DuplicatesRunTwice_AndAnEmptiedListCallsNothing()
    {
        var list = new NotificationList<int>();
        var seen = new List<int>();
        void H(int x) => seen.Add(x);
        list.Add(H);
        list.Add(H);
        // Two entries give 1 twice, and one removal leaves a single call for 2. The third removal
        // finds nothing and does no harm.
        list.Raise(1);
        list.Remove(H);
        list.Raise(2);
        list.Remove(H);
        list.Remove(H);
        list.Raise(3);
        Assert.Equal([1, 1, 2], seen);
        Assert.True(list.IsEmpty);
    }
}
