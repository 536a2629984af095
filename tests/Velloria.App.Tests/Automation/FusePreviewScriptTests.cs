namespace Velloria.App.Tests.Automation;

/// <summary>The fuse preview and family tree scripts run by the desktop program on the family garden (see <see cref="RoseScripts.FamilyGarden"/>).</summary>
public class FusePreviewScriptTests
{
    [Theory]
    [InlineData("fuse-preview.vscript")]
    [InlineData("family-tree.vscript")]
    public Task The_script_passes_on_the_family_garden(string script) => RoseScripts.PassesOnAPlantedGardenAsync(script, RoseScripts.FamilyGarden);
}
