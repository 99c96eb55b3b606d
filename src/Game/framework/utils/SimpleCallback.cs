/// <summary>The parameterless callback used across the game.</summary>
public delegate void SimpleCallback();
