/*
 * Checks how controller mapping lines are vetted and passed on. GamepadMappings.Check judges one
 * line, returning null for a good one and a reason otherwise. GamepadMappingLoader.Load gathers
 * lines from a text and from a file in a folder, logs the ones it skips, and hands the rest to the
 * pad, here a RecordingGamepad that shows what arrived.
 */
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;

namespace Outbreak.Engine.Tests.Inputs;

public class GamepadMappingTests
{
    /// <summary>
    /// Mixes plain buttons, a hat, a half axis and an inverted axis, so one valid line covers
    /// several binding forms.
    /// </summary>
    private const string Good = "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,leftx:a0,lefty:a1,dpup:h0.1,-leftx:-a0,righttrigger:a5~,platform:Linux,";

    [Theory]
    [InlineData(Good, null)]
    [InlineData("xinput,XInput Controller,a:b0,b:b1,", null)]
    [InlineData("0300,Short GUID,a:b0,", "GUID")]
    [InlineData("030000005e0400008e02000010010000,,a:b0,", "name")]
    [InlineData("030000005e0400008e02000010010000,Pad", "GUID,name")]
    [InlineData("030000005e0400008e02000010010000,Pad,a=b0,", "name:value")]
    [InlineData("030000005e0400008e02000010010000,Pad,a:q7,", "not a button")]
    [InlineData("030000005e0400008e02000010010000,Pad,dpup:h0,", "not a button")]
    [InlineData("030000005e0400008e02000010010000,Pad,platform:Linux,", "no control")]
    [InlineData("030000005e0400008e02000010010000,Pad,a:b0\u0007,", "control character")]
    public void A_line_is_taken_only_in_the_mapping_form(string line, string? reasonHas)
    {
        var reason = GamepadMappings.Check(line);
        if (reasonHas is null) Assert.Null(reason);
        else Assert.Contains(reasonHas, reason);
    }

    [Fact]
    public void Bad_lines_are_named_by_number_and_the_good_ones_reach_the_pad()
    {
        var dir = Directory.CreateTempSubdirectory("pad-map-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, GamepadMappingLoader.FileName), $"# community mappings\r\n\r\n{Good}\r\nnot a mapping\r\n{Good.Replace("Xbox 360", "Other")}\r\n");
            var pad = new RecordingGamepad();
            using var log = Log.Capture();

            var taken = GamepadMappingLoader.Load(pad, "bogus,line\n" + Good, dir);

            // One from the text plus two from the file. The same mapping appears in both and still
            // counts twice.
            Assert.Equal(3, taken);
            // All accepted lines arrive in one call, joined by newlines.
            var handed = Assert.Single(pad.Mappings);
            Assert.Equal(3, handed.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.DoesNotContain("not a mapping", handed);
            Assert.True(log.Contains("SDL_GAMECONTROLLERCONFIG line 1 skipped"));
            Assert.True(log.Contains("gamecontrollerdb.txt line 4 skipped"));
            Assert.True(log.Contains("1 mapping(s) from SDL_GAMECONTROLLERCONFIG, 2 from gamecontrollerdb.txt"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Without_mappings_nothing_is_handed_over()
    {
        var pad = new RecordingGamepad();
        // Neither a null text nor a missing folder is an error: the count is 0 and the pad is not
        // called.
        Assert.Equal(0, GamepadMappingLoader.Load(pad, null, Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid())));
        Assert.Empty(pad.Mappings);
    }
}
