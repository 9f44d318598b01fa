using System.Collections;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Sends the message <see cref="FunctionName"/>, with no argument or the one <see cref="ParameterType"/>
/// picks, to every component of its target that declares it handles that message. Ends in the frame it starts.
/// </summary>
public sealed class FunctionAction : Action
{
    /// <summary>The object whose components receive the message.</summary>
    public DynamicTarget Target = new();

    /// <summary>The message name.</summary>
    public string FunctionName = string.Empty;

    /// <summary>Which of the values below is sent, if any.</summary>
    public FunctionParameterType ParameterType = FunctionParameterType.None;

    /// <summary>Sent with <see cref="FunctionParameterType.Boolean"/>.</summary>
    public bool ParameterBooleanValue;

    /// <summary>Sent with <see cref="FunctionParameterType.Float"/>.</summary>
    public float ParameterFloatValue;

    /// <summary>Sent with <see cref="FunctionParameterType.Integer"/>.</summary>
    public int ParameterIntegerValue;

    /// <summary>Sent with <see cref="FunctionParameterType.SceneObject"/> (a destroyed object is sent as none).</summary>
    public SceneObject? ParameterSceneObjectValue;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        var target = Target?.GetSceneObject();
        if (!target.IsAlive())
        {
            PrintInvalidTargetWarning();
            yield break;
        }

        var message = FunctionName ?? string.Empty;
        switch (ParameterType)
        {
            case FunctionParameterType.None:
                target.SendMessage(message);
                break;
            case FunctionParameterType.Boolean:
                target.SendMessage(message, ParameterBooleanValue);
                break;
            case FunctionParameterType.Float:
                target.SendMessage(message, ParameterFloatValue);
                break;
            case FunctionParameterType.Integer:
                target.SendMessage(message, ParameterIntegerValue);
                break;
            case FunctionParameterType.SceneObject:
                target.SendMessage(message, ParameterSceneObjectValue.OrNull());
                break;
        }
    }
}
