using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>A row of a rose's feeding history: when it was fed and a line saying who fed it.</summary>
[BoundByTemplate]
public sealed class BelogItem : ItemBase
{
    public UiLabel? Date;

    public UiLabel? Text;
}
