namespace Orvo;

/// <summary>A scheduler callback taking the frame's time step in seconds (timers always pass 0).</summary>
public delegate void OVLoopHandler(float dlt);
