/*
 * Checks that the stored steering setting ends up in the Sensitivity of a level's drive controls.
 * SensitivityWith starts a fresh run for each reading, applies the caller's preferences, clicks
 * the start button and reads the value once the controls are showing. The tests compare such
 * readings with the DriveSettings defaults and with one another, so no run depends on an earlier
 * one.
 */
using Busline.Engine;
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

/// <summary>The steering sensitivity set in the main menu's settings reaches the driving controls of a level.</summary>
[Collection(ScriptStatics.Name)]
public class SteeringSettingTests
{
    private static float SensitivityWith(Action<Runtime> set)
    {
        // The run is disposed on return, so nothing but the number leaves this method and two
        // readings cannot share preferences through it.
        using var run = GameplayRun.Start();
        set(run.Runtime);
        run.Runtime.Ui.Click(run.Manager._startBtn.GetComponent<Button>()!);
        // The controls come up some time after the click, so the value is read after a wait of up
        // to 4 s.
        Assert.True(run.Host.Until(() => run.Manager.driveControlls.ActiveSelf, 4f));
        return run.Manager.driveControlls.GetComponent<DriveControls>()!.Sensitivity;
    }

    private static void Sens(Runtime runtime, int value) =>
        SettingsStore.Of(runtime).Update(s => s with { SteeringSensitivity = value });

    [Fact]
    public void The_menu_setting_scales_the_steering_from_gentle_to_sharp_and_the_middle_keeps_the_tuning()
    {
        float absent = SensitivityWith(_ => { });
        Assert.Equal(new DriveSettings().wheelSensitivity, absent, 4);
        Assert.Equal(absent, SensitivityWith(p => Sens(p, SteerSens.Default)), 4);

        var bySetting = Enumerable.Range(1, 10).Select(v => SensitivityWith(p => Sens(p, v))).ToList();
        // The list starts at index 0 and the settings at 1, so bySetting[i] belongs to setting i +
        // 1.
        for (int i = 1; i < bySetting.Count; i++)
            Assert.True(bySetting[i] > bySetting[i - 1], $"setting {i + 1} steers no sharper than {i}: {bySetting[i]} vs {bySetting[i - 1]}");
        // Both ends make a difference the player can feel, and neither is cut off by the controls' own limits.
        Assert.True(bySetting[0] < absent * 0.6f && bySetting[9] > absent * 2f);
        Assert.All(bySetting, s => Assert.InRange(s, SteerShaping.MinSensitivity, SteerShaping.MaxSensitivity));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-40, 1)]
    [InlineData(11, 10)]
    [InlineData(int.MaxValue, 10)]
    public void A_stored_value_out_of_range_counts_as_the_nearest_end(int stored, int meant)
    {
        Assert.Equal(SensitivityWith(p => Sens(p, meant)),
            SensitivityWith(p => Sens(p, stored)), 4);
    }

    [Fact]
    public void The_setting_applies_to_the_button_scheme_too()
    {
        float middle = SensitivityWith(p => p.Prefs.SetInt(PrefKeys.Control, (int)ControlScheme.Buttons));
        // Both runs choose the button scheme, so the setting is the one difference between them.
        float sharp = SensitivityWith(p => { p.Prefs.SetInt(PrefKeys.Control, (int)ControlScheme.Buttons); Sens(p, 10); });
        Assert.Equal(new DriveSettings().buttonSensitivity, middle, 4);
        Assert.True(sharp > middle * 2f);
    }
}
