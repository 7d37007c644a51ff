/*
 * Checks that the list form of FindObjectsOfType skips inactive and destroyed objects, reuses the
 * caller's list without allocating, and agrees with the form that returns its own result.
 */
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Scenes;

[Collection(MeasuredAlone.Name)]
public class LookupTests
{
    private sealed class Marker : Behaviour
    {
        public int Id;
    }

    [Fact]
    public void Finding_components_into_a_list_replaces_its_contents_with_the_active_ones_and_allocates_nothing_once_it_has_room()
    {
        using var world = new TestWorld(() =>
        {
            for (var i = 0; i < 5; i++)
                new GameObject("m" + i).AddComponent<Marker>().Id = i;
        });
        GameObject.Find("m1")!.SetActive(false);
        GameObject.Destroy(GameObject.Find("m2"));
        // The list starts with an unattached marker, which would remain in front if results were
        // appended.
        var found = new List<Marker> { new() };

        GameObject.FindObjectsOfType(found);
        Assert.Equal([0, 3, 4], found.Select(static m => m.Id));

        Assert.Equal(0, Allocations.Fewest(() => GameObject.FindObjectsOfType(found)));
        Assert.Equal(GameObject.FindObjectsOfType<Marker>(), found);
    }
}
