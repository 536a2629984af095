using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.Engine;
using Velloria.Engine.Logging;
using Velloria.Engine.Templates;

namespace Velloria.App.Tests.Ui;

/// <summary>
/// Every one of the 19 shipped screens, shown on the booted app: its template loads without a
/// logged problem and every widget its screen class and its rows reach through a template reference
/// is there, so a renamed object or a forgotten {"ref": ...} fails here instead of leaving a button dead.
/// </summary>
public class AllScreensTests
{
    [Fact]
    public void Each_of_the_nineteen_screens_shows_with_every_reference_bound()
    {
        using var app = new BootedApp(debugLog: false);
        var engine = app.Engine;
        engine.Host.Step(5);
        var unbound = new List<string>();
        for (var id = UIIdentifyDefine.UI_Main; id <= UIIdentifyDefine.UI_AR; id++)
        {
            var logic = UIBehaviourDefine.GetUILogicInstance(id);
            Assert.True(logic is not null, $"screen {id} has no logic object");
            logic.ShowUI();
            engine.Host.Step();
            Assert.True(logic.IsShow && logic.uiObject is not null, $"screen {id} ({logic.GetType().Name}) is not shown");
            foreach (var component in logic.uiObject.GetComponentsInChildren<Component>(includeInactive: true))
                unbound.AddRange(UnboundMembers(component).Select(m => $"{logic.uiObject.Name}: {component.GetType().Name}.{m} on '{component.GameObject.Name}'"));
            logic.CloseUI();
            engine.Host.Step();
        }
        Assert.Empty(unbound);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_screen_template_that_leaves_a_widget_unbound_says_so_when_it_is_loaded()
    {
        using var engine = new TestEngine();
        engine.Context.Resources.Put("UI/Screens/ExchangeUI", "ExchangeUI.template.json", """
            { "name": "ExchangeUI", "layer": "UI",
              "components": [ { "type": "ExchangeUI", "OK": { "ref": "OK" } } ],
              "children": [ { "name": "OK", "template": "UI/Widgets/PrimaryButton", "with": { "text": "Redeem" } } ] }
            """u8.ToArray());

        Assert.NotNull(engine.Context.Resources.LoadTemplate("UI/Screens/ExchangeUI"));

        var errors = engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(
            ["InputNumber", "Backdrop", "CloseButton", "Hint"],
            errors.Select(e => e[(e.IndexOf("ExchangeUI.", StringComparison.Ordinal) + "ExchangeUI.".Length)..].Split(' ')[0]));
        Assert.All(errors, e => Assert.StartsWith("Template 'UI/Screens/ExchangeUI': 'ExchangeUI' ExchangeUI.", e));
    }

    // The object and component members a template binds, left null, of a class marked [BoundByTemplate].
    private static IEnumerable<string> UnboundMembers(Component component)
    {
        var type = component.GetType();
        if (!type.IsDefined(typeof(BoundByTemplateAttribute), inherit: true)) yield break;
        foreach (var member in ComponentType.Of(type).Members)
        {
            if (member.IsObjectReference && member.Get(component) is null) yield return member.Name;
        }
    }
}
