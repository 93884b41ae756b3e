using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>
/// The contact a touching pair reports on collision-enter does not depend on the order the physics package
/// hands its contacts over in (that order can change with memory layout, and with it a whole race).
/// </summary>
public class PhysicsContactChoiceTests
{
    private static PhysicsWorld.ContactNote Note(float separation, Vector3 point) => new() { Separation = separation, Point = point };

    public static TheoryData<string, (float separation, Vector3 point)[], int> Sets() => new()
    {
        { "deepest wins", [(-0.005f, new(0, 0.1f, 0)), (-0.02f, new(0, 0.3f, 0)), (0.004f, new(0, 0, 0))], 1 },
        { "equal depth: lower point", [(-0.01f, new(1, 0.4f, 0)), (-0.01f, new(-1, 0.2f, 0)), (-0.01f, new(0, 0.3f, 2))], 1 },
        { "equal depth and height: by x then z", [(-0.01f, new(0.5f, 0.2f, 1)), (-0.01f, new(0.5f, 0.2f, -1)), (-0.01f, new(0.7f, 0.2f, -3))], 1 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_order_of_the_same_contacts_keeps_the_same_one(string what, (float separation, Vector3 point)[] contacts, int expected)
    {
        foreach (var order in Permutations(Enumerable.Range(0, contacts.Length).ToArray()))
        {
            int kept = order[0];
            foreach (var i in order.Skip(1))
                if (PhysicsWorld.Deeper(contacts[i].separation, contacts[i].point, Note(contacts[kept].separation, contacts[kept].point))) kept = i;
            Assert.True(expected == kept, $"{what}: order {string.Join(",", order)} kept {kept}");
        }
    }

    private static IEnumerable<int[]> Permutations(int[] items)
    {
        if (items.Length <= 1) { yield return items; yield break; }
        for (int i = 0; i < items.Length; i++)
            foreach (var rest in Permutations(items.Where((_, k) => k != i).ToArray()))
                yield return [items[i], .. rest];
    }
}
