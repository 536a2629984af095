using System.Collections.Generic;

namespace Velloria.App.Ui;

/// <summary>One session's registry of its screens (what <see cref="UIBehaviourDefine"/> keeps): three maps, filled at start-up.</summary>
public sealed class ScreenRegistry
{
    /// <summary>Screen class name → screen id.</summary>
    public readonly Dictionary<string, int> uiBehaviourDictionary = new();

    /// <summary>Screen id → logic object.</summary>
    public readonly Dictionary<int, UILogic> uiLogicDictionary = new();

    /// <summary>Logic class name → logic object.</summary>
    public readonly Dictionary<string, UILogic> uiNameLogicDictionary = new();

    /// <summary>The logic object of a logic class, or none.</summary>
    public T? Logic<T>() where T : UILogic => uiNameLogicDictionary.GetValueOrDefault(typeof(T).Name) as T;
}
