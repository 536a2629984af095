using System.Text;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Ui;

/// <summary>
/// Boots the app headless (see <see cref="BootedApp"/>) on a small screen table of its own: two pages of group 1 with
/// templates (main 1, user centre 3), the bottom bar 2 and the share menu 6 (group 0), a page
/// whose template is missing (my roses 5, whose resource row points where no template is), a row 20 that names no screen and rows 21/22 for
/// probe screens. The login screen has no row, so start-up shows nothing.
/// </summary>
internal static class ScreenFixture
{
    private const string Rows = """
        <Config>
          <ConfigItem ID="1" Name="MainUI" MutexType="1" ResourceID="101" AudioResourceID="0" IsCloseMainCamera="0"/>
          <ConfigItem ID="2" Name="BottomBar" MutexType="0" ResourceID="102" AudioResourceID="0" IsCloseMainCamera="0"/>
          <ConfigItem ID="3" Name="UserCenterUI" MutexType="1" ResourceID="103" AudioResourceID="0" IsCloseMainCamera="1"/>
          <ConfigItem ID="5" Name="MyFlowerUI" MutexType="1" ResourceID="105" AudioResourceID="0" IsCloseMainCamera="1"/>
          <ConfigItem ID="6" Name="BottomMenu" MutexType="0" ResourceID="106" AudioResourceID="0" IsCloseMainCamera="0"/>
          <ConfigItem ID="20" Name="Extra" MutexType="1" ResourceID="101" AudioResourceID="0" IsCloseMainCamera="0"/>
          <ConfigItem ID="21" Name="ProbeA" MutexType="2" ResourceID="101" AudioResourceID="0" IsCloseMainCamera="0"/>
          <ConfigItem ID="22" Name="ProbeB" MutexType="2" ResourceID="101" AudioResourceID="0" IsCloseMainCamera="0"/>
        </Config>
        """;

    public static BootedApp Boot() => new(debugLog: false, beforeBoot: PutScreens);

    private static void PutScreens(TestEngine engine)
    {
        var r = engine.Context.Resources;
        r.Put("Config/Table/UILoadTable", "UILoadTable.xml", Encoding.UTF8.GetBytes(Rows));
        // Templates store a placement of their own, which showing must reset.
        foreach (var screen in new[] { "MainUI", "BottomBarUI", "UserCenterUI", "BottomMenu" })
            r.Put("UI/Screens/" + screen, screen + ".template.json", Encoding.UTF8.GetBytes(
                $$"""
                { "name": "{{screen}}", "layer": "UI", "position": [5, 6, 7], "rotation": [0, 45, 0], "scale": 3,
                  "components": [ { "type": "{{screen}}" } ] }
                """));
        // The shipped resource table, with my roses' template looked for in a folder that holds none.
        var resources = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Config", "Table", "ResourceTable.xml"))
            .Replace("""ID="105" Name="MyFlowerUI" Path="UI/Screens/" """, """ID="105" Name="MyFlowerUI" Path="UI/Missing/" """, StringComparison.Ordinal);
        r.Put("Config/Table/ResourceTable", "ResourceTable.xml", Encoding.UTF8.GetBytes(resources));
    }
}
