/*
 * Checks what StaticState.Reset does to the static state of an assembly. The test changes the
 * members of Sample, resets the whole test assembly, then looks at each one. Writable members
 * return to their initial values, while a readonly list keeps its contents.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Core;

public class StaticStateTests
{
    public static class Sample
    {
        public static bool Flag;
        public static List<int> Items = new();
        public static readonly List<int> Fixed = new();
        public const int Constant = 3;
        public static int Count { get; set; }
        public static Camera? Registered;
    }

    [Fact]
    public void Reset_BringsClassLevelFieldsBackToTheirStart()
    {
        Sample.Flag = true;
        Sample.Items.Add(1);
        var before = Sample.Items;
        Sample.Fixed.Clear();
        Sample.Fixed.Add(2);
        Sample.Count = 7;
        Sample.Registered = new Camera();

        StaticState.Reset(typeof(StaticStateTests).Assembly);

        Assert.False(Sample.Flag);
        Assert.Empty(Sample.Items);
        // An emptied list would pass the check above too; this shows that the initializer's value
        // was made anew.
        Assert.NotSame(before, Sample.Items);
        Assert.Equal([2], Sample.Fixed);
        Assert.Equal(0, Sample.Count);
        Assert.Null(Sample.Registered);
    }
}
