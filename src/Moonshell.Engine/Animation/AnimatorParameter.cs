namespace Moonshell.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A value of the animator that transitions test; a trigger is a switch that the transition it fires turns off.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0);
