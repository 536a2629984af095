using System.Collections.Generic;

namespace Velloria.App.Ui;

/// <summary>What a message box runs when its OK is pressed; it receives the parameter list the box was shown with.</summary>
public delegate void MessageBoxOkCallBack(List<object>? parms);
