/*
 * Starts from a bare World with no event system and checks that the first call creates one and a
 * second call keeps that instance.
 */
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.Utilities;

namespace QuarnTests.Utilities;

public sealed class UtilEventSystemTests
{
    [Fact]
    public void CreateDefaultEventSystem_GivesAWorldWithoutUiItsEventSystem()
    {
        using var world = new World();
        Assert.Null(EventSystem.Current);
        Util.CreateDefaultEventSystem();
        var events = EventSystem.Current;
        Assert.NotNull(events);
        Util.CreateDefaultEventSystem();
        Assert.Same(events, EventSystem.Current);
    }
}
