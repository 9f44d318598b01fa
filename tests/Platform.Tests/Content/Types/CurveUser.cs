/*
 * Gives the binder tests a component with a TestCurve to fill.
 */
using Platform.Scenes;

namespace Platform.Tests.Content;

public sealed class CurveUser : Behaviour
{
    public TestCurve Torque = new();
}
