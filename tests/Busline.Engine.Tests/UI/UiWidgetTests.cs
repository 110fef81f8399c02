/*
 * Checks the value rules of the fill image, slider and toggle: clamping, rounding, and when a
 * change is announced. The range tests work on bare components without a host, while the event
 * tests build a canvas and drive the widgets by code and by pointer. Those collect the announced
 * values in a list, so a missing, extra or misplaced notification fails the comparison.
 */
using System.Numerics;
using static Busline.Engine.Tests.UI.UiTestKit;

namespace Busline.Engine.Tests.UI;

public class UiWidgetTests
{
    [Fact]
    public void FillAmountClampsWithoutDisturbingFloatSteps()
    {
        var image = new UiImage();
        image.FillAmount = 0f;
        var plain = 0f;
        for (var i = 0; i < 18; i++)
        {
            image.FillAmount += 0.05f;
            // This sum takes the same steps without the property, so any rounding or snapping
            // inside FillAmount would show up as a difference.
            plain += 0.05f;
        }

        // Timers compare against 0.9; the eighteenth step lands just above it, exactly as plain floats do.
        Assert.Equal(plain, image.FillAmount);
        Assert.True(image.FillAmount > 0.9f);

        image.FillAmount += 0.05f;
        image.FillAmount += 0.05f;
        // Twenty steps of 0.05 come to about 1; clamping has to make the result exactly 1, and a
        // further step must not pass it.
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount += 0.05f;
        Assert.Equal(1f, image.FillAmount);

        image.FillAmount = -0.5f;
        Assert.Equal(0f, image.FillAmount);
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 9.6f, 10f)]
    [InlineData(2f, 8f, false, float.NaN, 2f)]
    public void SliderValueStaysInRange(float min, float max, bool whole, float set, float expected)
    {
        // The range is set before the value, so the value is judged against the row's own limits.
        // NaN falls back to the minimum, 2 in the last row, and not to zero.
        var slider = new UiSlider { Min = min, Max = max, WholeNumbers = whole };
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void SliderRaisesItsChangeForCodeAndPointerButOnlyForRealChanges()
    {
        using var host = NewHost(out var canvas);
        var slider = UiFactory.Slider(canvas.SceneObject, "Volume", Middle, Vector2.Zero, new Vector2(200, 40), 0f, 1f, 0.5f);
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;

        slider.Value = 0.5f; // unchanged
        // The silent set leaves the slider at 0.1, so the next assignment is a real change, and 1
        // is the only value announced.
        slider.SetValueWithoutNotify(0.1f);
        slider.Value = 2f; // clamped to 1
        slider.Value = 3f; // clamped to 1 again: no change
        Assert.Equal(new[] { 1f }, changes);

        // The track runs from x 540 to 740: press at a quarter, drag to three quarters, then past the end.
        changes.Clear();
        host.PointerAt(new Vector2(590, 360), true);
        host.PointerAt(new Vector2(690, 370), true);
        // The pointer x maps to (x - 540) / 200, so 590 gives 0.25 and 690 gives 0.75. Here 900
        // would give 1.8 and is clamped to 1; the releasing frame still updates the value, even
        // outside the track.
        host.PointerAt(new Vector2(900, 370), false);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes);
    }

    [Fact]
    public void ToggleRaisesItsChangeWhenSetByCodeAndWhenClicked()
    {
        using var host = NewHost(out var canvas);
        var toggle = UiFactory.Toggle(canvas.SceneObject, "Sound", Middle, Vector2.Zero, new Vector2(60, 60), isOn: false);
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        toggle.IsOn = true;
        toggle.IsOn = true;
        // Turned off silently so that the tap below has something to turn on; that tap adds the
        // second true.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, changes);

        host.Tap(new Vector2(640, 360));
        Assert.True(toggle.IsOn);
        toggle.Interactable = false;
        // With Interactable off, this tap must neither flip the toggle nor add a third entry.
        host.Tap(new Vector2(640, 360));
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { true, true }, changes);
    }
}
