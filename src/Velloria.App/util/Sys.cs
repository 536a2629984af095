using System;
using System.IO;
using System.Numerics;
using System.Reflection;
using System.Text;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine;
using Velloria.Engine.Hosting;

namespace Velloria.App.Util;

/// <summary>
/// A small facade over logging, settings, files, placement and types, for code that wants one object
/// to call. The file operations finish before they return: keep them out of per-frame work.
/// </summary>
public sealed class Sys
{
    internal Sys()
    {
    }

    public static Sys Instance => AppSession.Current.Sys;

    public void Print(string text) => GameDebug.Log(text);

    /// <summary>The persistent setting, or the empty text when there is none.</summary>
    public string GetLocalStringInfo(string name) => EngineContext.Running.Settings.GetString(name, string.Empty);

    public void SetLocalStringInfo(string name, string value) => EngineContext.Running.Settings.SetString(name, value);

    /// <summary>The URL prefix of the shipped-data folder.</summary>
    public string GetStreamingAssetsPath() => GameHelper.GetStreamingAssetsPrefixPath();

    public bool FileExist(string path) => File.Exists(path);

    /// <summary>Creates or replaces the file with the text in UTF-8.</summary>
    public bool WriteFile(string path, string text)
    {
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        return true;
    }

    /// <summary>The whole text of the file, or the empty text when there is no such file.</summary>
    public string ReadFile(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : string.Empty;

    public void Destory(GameObject? go) => go?.Destroy();

    public vector3 GetLocalPosition(GameObject go) => new(go.Transform.LocalPosition);

    public vector3 GetLocalScale(GameObject go) => new(go.Transform.LocalScale);

    public void SetLocalPosition(GameObject go, vector3 v) => go.Transform.LocalPosition = v.ToVector3();

    public void SetLocalPosition(GameObject go, float x, float y, float z) => go.Transform.LocalPosition = new Vector3(x, y, z);

    public void SetPosition(GameObject go, vector3 v) => go.Transform.Position = v.ToVector3();

    public void SetPosition(GameObject go, float x, float y, float z) => go.Transform.Position = new Vector3(x, y, z);

    /// <summary>Turns the object further by Euler angles in degrees.</summary>
    public void SetRotate(GameObject go, float x, float y, float z) => go.Transform.Rotate(new Vector3(x, y, z));

    /// <summary>Sets the world angles to (0, y, 0).</summary>
    public void SetRotateY(GameObject go, float y) => go.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0f, y, 0f));

    public void SetLocalScale(GameObject go, vector3 v) => go.Transform.LocalScale = v.ToVector3();

    public void SetLocalScale(GameObject go, float x, float y, float z) => go.Transform.LocalScale = new Vector3(x, y, z);

    /// <summary>Sets the local rotation from its four parts; a <paramref name="w"/> of 0 keeps the current w.</summary>
    public void SetLocalRotation(GameObject go, float x, float y, float z, float w)
    {
        if (w == 0f) w = go.Transform.LocalRotation.W;
        go.Transform.LocalRotation = new Quaternion(x, y, z, w);
    }

    /// <summary>The app's own type of that name, or none.</summary>
    public Type? GetType(string className) => SystemCommonFunction.CreateTypeByName(className);

    /// <summary>A new object of the app's type of that name, or none when there is no such type or it cannot be made.</summary>
    public object? NewInstance(string typeName)
    {
        var type = GetType(typeName);
        if (type is null || type.IsAbstract) return null;
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            GameDebug.LogException(e);
            return null;
        }
    }

    /// <summary>Logs the name of each public property of the object's type.</summary>
    public void PrintUserData(object? obj)
    {
        if (obj is null) return;
        foreach (var p in obj.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)) GameDebug.Log(p.Name);
    }
}
