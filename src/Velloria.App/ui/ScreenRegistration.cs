using System;

namespace Velloria.App.Ui;

/// <summary>One entry of the screen list: the screen's id, its screen class and how its logic object is made.</summary>
public sealed record ScreenRegistration(int Id, string ScreenClass, Func<UILogic> CreateLogic);
