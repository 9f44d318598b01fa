/*
 * Serves as a car's wheel, with a reference back to the car and a private field that documents can
 * set.
 */
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Tests.Content;

public sealed class TestWheel : Behaviour
{
    public float Radius = 0.35f;
    public Vector3 Center = new(0f, 0.5f, 0f);
    public TestCar? Car;

    [Authored]
    private float stiffness = 1.5f;

    public float Stiffness => stiffness;
}
