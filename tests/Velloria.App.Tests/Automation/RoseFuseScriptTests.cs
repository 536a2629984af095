namespace Velloria.App.Tests.Automation;

/// <summary>The fuse script run by the desktop program on a planted garden (see <see cref="RoseScripts"/>).</summary>
public class RoseFuseScriptTests
{
    [Theory]
    [InlineData("roses-fuse.vscript")]
    public Task The_rose_script_passes_on_a_planted_garden(string script) => RoseScripts.PassesOnAPlantedGardenAsync(script);
}
