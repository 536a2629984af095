/*
 * Chooses whether Camera.ProjectionMatrix scales by FieldOfView or by OrthographicSize.
 */
namespace Velloria.Engine.Scene3D;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}
