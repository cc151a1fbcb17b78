/*
 * Checks how raw device input becomes engine input, and how float samples become 16-bit audio. The
 * key tests walk the KeyMap tables and the Key enum, so a newly added game key fails here until it
 * gets a keyboard or gamepad source. The others feed single values to the stick, scrollbar and
 * audio conversions.
 */
using System.Numerics;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Tests.Window;

public class InputMappingTests
{
    [Fact]
    public void Every_key_has_a_physical_source()
    {
        var mapped = new HashSet<Key>(KeyMap.Keyboard.Select(k => k.Key).Concat(KeyMap.Gamepad.Select(g => g.Key)));

        // None and Count are enum members without a physical key, so they are left out.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && k != Key.Count && !mapped.Contains(k)).ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void No_physical_key_feeds_two_game_keys()
    {
        var doubles = KeyMap.Keyboard.GroupBy(k => k.Keyboard).Where(g => g.Count() > 1).Select(g => g.Key).ToList();

        Assert.Empty(doubles);
    }

    [Fact]
    public void Queued_key_codes_map_back_to_the_game_keys()
    {
        foreach ((Key key, Raylib_cs.KeyboardKey physical) in KeyMap.Keyboard)
        {
            Assert.Equal(key, KeyMap.FromKeyboard((int)physical));
        }
        Assert.Equal(Key.None, KeyMap.FromKeyboard((int)Raylib_cs.KeyboardKey.CapsLock));
        // Codes below and far above the key range must give None rather than throw.
        Assert.Equal(Key.None, KeyMap.FromKeyboard(-3));
        Assert.Equal(Key.None, KeyMap.FromKeyboard(100000));
    }

    /// <summary>
    /// The last row fixes the zone at 0.15: (0.575 - 0.15) / (1 - 0.15) = 0.5, so output starts
    /// from 0 at the zone's edge and still reaches 1.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0, 0, 0)]
    [InlineData(0, -0.14, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, -1, 0, -1)]
    [InlineData(0.575, 0, 0.5, 0)]
    public void Stick_dead_zone_rescales_the_rest(float x, float y, float ex, float ey)
    {
        Vector2 s = InputReader.ApplyDeadZone(new Vector2(x, y));

        Assert.Equal(ex, s.X, 3);
        Assert.Equal(ey, s.Y, 3);
    }

    /// <summary>
    /// On the 200-wide bar, 25 is 0.125 of the length yet must give 0, so the value reaches its end
    /// before the pointer reaches the bar's edge.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(false, 100, 0.5)]
    [InlineData(false, 400, 1)]
    [InlineData(false, 25, 0)]
    [InlineData(true, 50, 0.5)]
    public void Scrollbar_value_follows_the_pointer(bool vertical, float along, float expected)
    {
        var o = new SceneObject("Bar");
        var bar = o.AddComponent(new Scrollbar { Vertical = vertical });
        if (vertical)
        {
            bar.Place(0, 0, 0, 0, 10, 100);
        }
        else
        {
            bar.Place(0, 0, 0, 0, 200, 10);
        }

        Vector2 point = vertical ? new Vector2(5, along) : new Vector2(along, 5);

        Assert.Equal(expected, PointerTracker.ScrollbarValueAt(bar, point), 3);
    }

    [Fact]
    public void Samples_become_clamped_sixteen_bit_pcm()
    {
        short[] pcm = RaylibAudio.ToPcm16(new[] { 0f, 1f, -1f, 0.5f, 3f, -7f, float.NaN });

        // The scale is 32767 on both sides, so -1 gives -32767; 0.5 gives 16383.5, rounded to
        // 16384. Out-of-range samples clamp and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, pcm);
    }
}
