using Orvo;

namespace OVChannel;

/// <summary>The channel table of the store channel the game runs for, keyed by marker id.</summary>
public sealed class ChannelInfoVoCfgMgr : CCfg1KeyMgrTemplate<ChannelInfoVoCfgMgr, int, ChannelInfoVo>;
