using Velloria.Engine;

namespace Velloria.App.Ui.Screens;

/// <summary>An action that is handed the object that started it (the buy notice's OK button).</summary>
public delegate void CallBackDelegate(GameObject go);
