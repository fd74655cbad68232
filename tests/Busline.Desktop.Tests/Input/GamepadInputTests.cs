using Busline.Desktop.Input;
using Busline.Engine;

namespace Busline.Desktop.Tests.Input;

public class GamepadInputTests
{
    [Theory]
    [InlineData(0.00f, 0.12f, 0f)]
    [InlineData(0.12f, 0.12f, 0f)]
    [InlineData(-0.10f, 0.12f, 0f)]
    [InlineData(0.13f, 0.12f, 0.01136f)]
    [InlineData(0.56f, 0.12f, 0.5f)]
    [InlineData(-0.56f, 0.12f, -0.5f)]
    [InlineData(1.00f, 0.12f, 1f)]
    [InlineData(1.20f, 0.12f, 1f)]
    [InlineData(0.50f, 0f, 0.5f)]
    [InlineData(float.NaN, 0.12f, 0f)]
    public void The_stick_is_zero_inside_the_dead_zone_and_rises_smoothly_from_its_edge_to_full(float raw, float zone, float expected)
    {
        Assert.Equal(expected, RaylibInput.Rescale(raw, zone), 4);
    }

    [Theory]
    [InlineData("1100", "", -1, 0, -1)]     // two pads, nobody pressed yet: the first is read, nobody has claimed it
    [InlineData("1100", "1", -1, 1, 1)]     // the second pad's button claims it
    [InlineData("1100", "0", 1, 1, 1)]      // once claimed, a press on the other pad changes nothing
    [InlineData("1000", "0", 1, 0, 0)]      // the claiming pad is unplugged: the first that presses claims again
    [InlineData("0000", "", 2, -1, -1)]     // none connected
    [InlineData("0010", "", -1, 2, -1)]
    public void The_first_pad_to_press_a_button_drives(string connected, string pressing, int claimed, int read, int claimedAfter)
    {
        var pads = connected.Select(c => c == '1').ToArray();
        int claim = claimed;
        int chosen = RaylibInput.ChoosePad(pads, pad => pressing.Contains((char)('0' + pad), StringComparison.Ordinal), ref claim);
        Assert.Equal((read, claimedAfter), (chosen, claim));
    }

    [Fact]
    public void A_key_takes_the_name_its_layout_types_and_keys_that_type_nothing_of_their_own_keep_theirs()
    {
        var saved = KeyNames.LayoutName;
        try
        {
            LayoutNames.Install();
            int version = KeyNames.Version;
            LayoutNames.Learn(Key.Q, 'a');       // the key in the US "Q" place types "a" on a French keyboard
            LayoutNames.Learn(Key.Digit2, 0xE9); // and "é" on the 2 key
            LayoutNames.Learn(Key.Space, ' ');
            LayoutNames.Learn(Key.Enter, '\r');
            Assert.Equal("A", KeyNames.Name(Key.Q));
            Assert.Equal("É", KeyNames.Name(Key.Digit2));
            Assert.Equal("Space", KeyNames.Name(Key.Space));
            Assert.Equal("W", KeyNames.Name(Key.W));
            Assert.True(KeyNames.Version > version);
        }
        finally
        {
            KeyNames.LayoutName = saved;
        }
    }
}
