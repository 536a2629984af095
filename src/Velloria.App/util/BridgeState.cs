using Velloria.Engine.Platform;

namespace Velloria.App.Util;

/// <summary>One session's side of the native bridge (<see cref="GameHelper"/>): the storage class named, and the classes opened once.</summary>
public sealed class BridgeState
{
    public string sm_storage_class = string.Empty;

    public string ex_path = string.Empty;

    internal NativeClass? playerClass;

    internal NativeActivity? activity;

    internal NativeClass? storage;
}
