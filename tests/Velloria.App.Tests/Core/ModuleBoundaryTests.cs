using System.Reflection;
using System.Reflection.Emit;
using Velloria.App.Core;

namespace Velloria.App.Tests.Core;

/// <summary>
/// Dependencies run one way: the code of roses/, net/ and account/ reaches the screens of ui/screens/ only
/// through the callbacks named for it (a module hands its answer to a screen), never into a screen's
/// widgets or other operations. Read from the compiled code: every call, field access and object made in
/// those namespaces (lambdas and iterators included) that lands on a member of a screen class.
/// </summary>
public class ModuleBoundaryTests
{
    private const string ScreensNamespace = "Velloria.App.Ui.Screens";

    private static readonly string[] ModuleNamespaces = ["Velloria.App.Roses", "Velloria.App.Net", "Velloria.App.Account"];

    /// <summary>The screens' members that modules call: the answers' callbacks and the bottom bar's home tab after a sign-in.</summary>
    private static readonly HashSet<string> Callbacks =
    [
        "MainUILogic.responseFeedFlowerSuccess",
        "InfoBuyUILogic.ShowFeedHistory",
        "InfoBuyUILogic.ShowProvenance",
        "InfoBuyUILogic.ShowLineage",
        "FuseUILogic.ShowPreview",
        "FuseUILogic.handleFuseCallBack",
        "GiveUILogic.responseSendFlower",
        "ReceiveGiftLogic.receiveGiftSuccess",
        "ReceiveGiftLogic.sentGiftsArrived",
        "BottomBarUILogic.CheckButton",
    ];

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void Roses_net_and_account_reach_the_screens_only_through_the_named_callbacks()
    {
        var reached = ScreenMembersReachedFrom(ModuleNamespaces);

        Assert.Empty(reached.Where(r => !Callbacks.Contains(r.Member)).Select(r => r.From + " → " + r.Member));
        // The walk sees calls at all: the feed answer's handler hands its result to the main screen.
        Assert.Contains(reached, r => r.Member == "MainUILogic.responseFeedFlowerSuccess" && r.From.StartsWith("FlowerModule.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_module_that_reached_into_a_screen_would_be_found()
    {
        // The screens themselves call their views' operations: what the walk reports for them shows it would catch a module doing so.
        var reached = ScreenMembersReachedFrom([ScreensNamespace]);

        Assert.Contains(reached, r => r.Member == "MainUI.ShowFed" && r.From.StartsWith("MainUILogic.", StringComparison.Ordinal));
    }

    /// <summary>Every member of a screen class used by code of the given namespaces, with the method that uses it.</summary>
    private static List<(string From, string Member)> ScreenMembersReachedFrom(IReadOnlyList<string> namespaces)
    {
        var found = new List<(string, string)>();
        foreach (var type in typeof(AppSession).Assembly.GetTypes().Where(t => InNamespaces(t, namespaces)))
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                foreach (var member in MembersUsedBy(method))
                {
                    if (member.DeclaringType is { } owner && Outermost(owner).Namespace == ScreensNamespace)
                        found.Add((Outermost(type).Name + "." + method.Name, Outermost(owner).Name + "." + member.Name));
                }
            }
        }
        return found;
    }

    private static bool InNamespaces(Type type, IReadOnlyList<string> namespaces)
    {
        var ns = Outermost(type).Namespace ?? string.Empty;
        return namespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal));
    }

    /// <summary>The type a nested one (a lambda's closure, an iterator) is written in.</summary>
    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer) type = outer;
        return type;
    }

    /// <summary>The methods, constructors and fields a method's code refers to.</summary>
    private static IEnumerable<MemberInfo> MembersUsedBy(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var generics = (method.DeclaringType?.GetGenericArguments() ?? [], method.IsGenericMethod ? method.GetGenericArguments() : []);
        for (var i = 0; i < il.Length;)
        {
            var code = il[i] == 0xFE ? OpCodesByValue[(short)(0xFE00 | il[i + 1])] : OpCodesByValue[il[i]];
            i += code.Size;
            if (code.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok)
            {
                var token = BitConverter.ToInt32(il, i);
                MemberInfo? member;
                try
                {
                    member = method.Module.ResolveMember(token, generics.Item1, generics.Item2);
                }
                catch (ArgumentException)
                {
                    member = null;
                }
                if (member is MethodBase or FieldInfo) yield return member;
            }
            i += OperandSize(code.OperandType, il, i);
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
        _ => 4,
    };
}
