/*
 * Checks by reflection that the declared screen keys, the Views.All list and the UIViewRegistry
 * bindings agree, so a key added in one place alone fails here.
 */
using System.Reflection;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>Every screen key leads somewhere: bound to its class, or listed as still to be written.</summary>
public sealed class ViewsTests
{
    [Fact]
    public void Every_key_is_bound_to_its_screen_or_listed_as_planned_never_both()
    {
        var declared = typeof(Views).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(ScreenKey).IsAssignableFrom(f.FieldType))
            .Select(f => (ScreenKey)f.GetValue(null)!)
            .ToList();

        // Both sides are sorted, so only the names matter and not the order of declaration.
        Assert.Equal(declared.Select(k => k.Name).Order(), Views.All.Select(k => k.Name).Order());
        Assert.Equal(Views.All.Count, Views.All.Select(k => k.Name).Distinct().Count());
        foreach (var key in Views.All)
        {
            var bound = UIViewRegistry.TypeOf(key.Name);
            // The exclusive or fails in both directions: a screen that gets its class must leave
            // Planned in the same change.
            Assert.True(bound is not null ^ Views.Planned.Contains(key), $"{key.Name} must be bound or planned, not both or neither");
            if (bound is null) continue;
            Assert.Equal(key.Name, bound.Name);
            Assert.Equal(key.Message, UIViewRegistry.MessageOf(bound));
        }
    }
}
