namespace Zanthope.Common.Misc;

/// <summary>A developer console command: gets the typed words, the command's own name first.</summary>
public delegate void DebugCommand(string[] args);
