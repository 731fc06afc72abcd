/*
 * Checks how collections are split between the two test parts and which of them start first. The
 * collections are built by hand around real definition classes, so InPart and RunsLong read the
 * attributes those classes carry, and no suite has to run. Changing the attributes on
 * RealNetworkCollection or ClusterProcesses changes the results expected here.
 */
using Pelmor.Tests.Net;
using Pelmor.Tests.Server;
using Xunit.Sdk;

namespace Pelmor.Tests.Support;

public sealed class TestPartFrameworkTests
{
    /// <summary>
    /// A null definition stands for a class without a collection of its own; with no attributes to
    /// read, it is neither alone nor long.
    /// </summary>
    private static TestCollection CollectionOf(Type? definition, string name) =>
        new(new TestAssembly(Reflector.Wrap(typeof(TestPartFrameworkTests).Assembly)), definition == null ? null : Reflector.Wrap(definition), name);

    public static TheoryData<Type?, string?, bool> Parts => new()
    {
        // The real-network runs have their host to themselves; the cluster's processes run beside others.
        { typeof(RealNetworkCollection), "alone", true },
        { typeof(RealNetworkCollection), "side-by-side", false },
        { typeof(ClusterProcesses), "side-by-side", true },
        { typeof(ClusterProcesses), "alone", false },
        // A class without a collection of its own runs side by side.
        { null, "side-by-side", true },
        { null, "alone", false },
        // Unset, a host runs everything.
        { typeof(RealNetworkCollection), null, true },
        { null, "", true },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void EachCollectionBelongsToExactlyOnePart(Type? definition, string? part, bool runs) =>
        Assert.Equal(runs, TestPartFramework.InPart(part, CollectionOf(definition, "some collection")));

    [Fact]
    public void AnUnknownPartIsRefusedByName()
    {
        // An unknown part must throw, since a mistyped value could otherwise pass as a run with no
        // tests.
        var e = Assert.Throws<ArgumentException>(() => TestPartFramework.InPart("serial", CollectionOf(null, "x")));
        Assert.Contains("\"serial\"", e.Message);
    }

    [Fact]
    public void OnlyCollectionsMarkedAsLongStartFirst()
    {
        var marked = CollectionOf(typeof(ClusterProcesses), "cluster processes");
        var plain = new[] { CollectionOf(null, "a"), CollectionOf(typeof(RealNetworkCollection), "real network"), CollectionOf(null, "b") };
        // The marked collection goes in last, and only its place is checked, because the order of
        // the others is xUnit's.
        var ordered = new LongestFirstOrderer().OrderTestCollections([.. plain, marked]).ToList();
        Assert.Same(marked, ordered[0]);
        Assert.Equal(4, ordered.Count);
        // Having the process to itself does not make a collection a long one; the two marks are
        // separate.
        Assert.False(LongestFirstOrderer.RunsLong(plain[1]));
    }
}
