namespace Velloria.App.Ar;

/// <summary>The rose in augmented reality.</summary>
public sealed class ARPageUILogic : UILogic
{
}
