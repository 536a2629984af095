namespace Velloria.App.Roses.Models;

/// <summary>What fills the heart of a bloom.</summary>
public enum StamenStyle
{
    /// <summary>A ring of filaments, each tipped with an anther, round a small stigma.</summary>
    Filaments,

    /// <summary>A tight spiral of small petals still closed round the centre.</summary>
    Bud,

    /// <summary>Tiny petals folded in round a dimple: the button eye of a quartered bloom.</summary>
    Button,
}
