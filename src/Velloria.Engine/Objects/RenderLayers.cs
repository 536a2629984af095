namespace Velloria.Engine;

/// <summary>The named render layers. Cameras draw the layers in their culling mask.</summary>
public static class RenderLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int FlowerIcon = 8;
    public const int AR = 9;

    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["UI"] = UI,
        ["FlowerIcon"] = FlowerIcon,
        ["AR"] = AR,
    };

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var l) ? l : -1;

    public static string LayerToName(int layer) =>
        ByName.FirstOrDefault(p => p.Value == layer).Key ?? string.Empty;

    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = -1;
}
