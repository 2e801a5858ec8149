using Xunit.Abstractions;

namespace Valkora.Window.Tests;

/// <summary>A test class whose roads take a minute or more: it starts before the short ones.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LongRoadAttribute : Attribute;

/// <summary>
/// Starts the classes marked as long roads first. The runner takes the classes in this order as its threads come
/// free, and a long road that happened to come late ran on alone after the others had ended.
/// </summary>
public sealed class LongRoadsFirst : ITestCollectionOrderer
{
    // The name the runner gives the collection of one class.
    private const string PerClass = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderByDescending(IsLongRoad);

    private static bool IsLongRoad(ITestCollection collection) =>
        collection.DisplayName.StartsWith(PerClass, StringComparison.Ordinal)
        && typeof(LongRoadsFirst).Assembly.GetType(collection.DisplayName[PerClass.Length..]) is { } type
        && type.IsDefined(typeof(LongRoadAttribute), inherit: true);
}
