/*
 * Registers one inactive template in the world's resources and checks that Load returns that same
 * object, not a copy, and only for the exact name and a fitting type.
 */
using Weightless.Engine;

namespace Weightless.Engine.Tests.Core;

public class ResourceTests
{
    [Fact]
    public void Templates_load_by_name_and_an_unknown_or_mistyped_name_gives_none_with_a_warning()
    {
        using var run = new HeadlessRunner();
        var template = new SceneObject("JoyStickPanel");
        template.SetActive(false);
        run.World.Resources.Register("JoyStickPanel", template);

        Assert.Same(template, run.World.Resources.Load<SceneObject>("JoyStickPanel"));
        Assert.Null(run.World.Resources.Load<SceneObject>("joystickpanel")); // names are exact
        Assert.Null(run.World.Resources.Load<Material>("JoyStickPanel")); // the wrong kind is not handed out
        // One warning for each failed lookup: a wrong type is reported like a wrong name.
        Assert.Equal(2, run.Log.CountOf("not found"));
        Assert.All(run.Log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
    }
}
