using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Pelmor.Tests.Support.LongestFirstOrderer", "Pelmor.Tests")]

namespace Pelmor.Tests.Support;

/// <summary>
/// Marks a collection whose run takes far longer than the others' (tens of seconds of real time):
/// it starts first, so the rest of the suite runs beside it instead of it running on alone at the end.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>Collections marked <see cref="RunsLongAttribute"/> first, then xUnit's own order.</summary>
public sealed class LongestFirstOrderer : ITestCollectionOrderer
{
    private readonly DefaultTestCollectionOrderer _default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        _default.OrderTestCollections(testCollections).OrderBy(c => RunsLong(c) ? 0 : 1);

    public static bool RunsLong(ITestCollection collection) =>
        collection.CollectionDefinition?.GetCustomAttributes(typeof(RunsLongAttribute)).Any() == true;
}
