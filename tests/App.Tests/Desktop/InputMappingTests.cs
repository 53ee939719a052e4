/*
 * Checks how raw keyboard, stick, mouse and trigger readings become the values the game works
 * with. The keyboard test compares the whole key table at once, while the others feed single
 * readings through GamepadMath or MouseMath. Mouse movement is also followed through InputState,
 * because callers read it by axis name.
 */
using Raylib_cs;

namespace Coachline.App.Tests.Desktop;

public class InputMappingTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        // None stands for no key, so it is left out before the table is checked for gaps.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var mapped = keys.Select(KeyMap.ToRaylib).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Two keys sharing one raylib key would make the distinct count smaller.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0f, 0f)]       // inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]        // stick pushed away from the player is forward
    [InlineData(0f, 1f, 0f, -1f)]
    public void Stick_has_a_dead_zone_and_forward_is_positive(float rawX, float rawY, float x, float y)
    {
        var v = GamepadMath.Stick(rawX, rawY);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    // The window counts y downwards; the input model's "Mouse Y" grows as the mouse moves up, and
    // a walker looks up with it.
    [Theory]
    [InlineData(0f, -12f, 0f, 1.2f)]
    [InlineData(0f, 12f, 0f, -1.2f)]
    [InlineData(30f, 0f, 3f, 0f)]
    [InlineData(float.NaN, 5f, 0f, 0f)]
    public void Moving_the_mouse_up_the_window_is_a_positive_mouse_y(float windowX, float windowY, float mouseX, float mouseY)
    {
        // Window pixels are scaled by 0.1 and y is negated, so -12 becomes 1.2. A NaN in x drops
        // the whole movement, y included.
        var input = new InputState { MouseDelta = MouseMath.Delta(new Vector2(windowX, windowY)) };
        Assert.Equal(mouseX, input.Axis("Mouse X"), 4);
        Assert.Equal(mouseY, input.Axis("Mouse Y"), 4);
        Assert.Equal(mouseY, input.AxisUnsmoothed("Mouse Y"), 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.95f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Triggers_run_from_released_to_pressed(float raw, float expected)
    {
        // The range -1 to 1 is mapped to 0 to 1, so 0 gives 0.5. -0.95 would give 0.025 but must
        // read as released.
        Assert.Equal(expected, GamepadMath.Trigger(raw), 3);
    }
}
