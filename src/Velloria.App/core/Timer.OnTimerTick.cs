namespace Velloria.App.Core;

/// <summary>Called when a timer's interval has elapsed, with the parameter given when the timer was made.</summary>
public delegate void OnTimerTick(object? tickParam);
