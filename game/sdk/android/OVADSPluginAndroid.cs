using KnottyDays.Platform.Java;

namespace OVPluginSDK.Android;

/// <summary>The ads service of the plug-in; without a service object every call does nothing and queries read false.</summary>
public sealed class OVADSPluginAndroid(JavaObject? service) : OVADSPlugin
{
    // The handle of the service object this wrapper was made with (the manager keeps the latest wrapper).
    private readonly JavaObject? m_OVADSWarpper = service;

    public override void Create(string name) => JavaCalls.Run(m_OVADSWarpper, "Create", name);

    public override void CreateCustom(string name, int x, int y, int width, int height) =>
        JavaCalls.Run(m_OVADSWarpper, "CreateCustom", name, x, y, width, height);

    public override void LoadAds(string name) => JavaCalls.Run(m_OVADSWarpper, "LoadAds", name);

    public override void ShowAds(string name) => JavaCalls.Run(m_OVADSWarpper, "ShowAds", name);

    public override void HideAds(string name) => JavaCalls.Run(m_OVADSWarpper, "HideAds", name);

    public override bool AdsIsReady(string name) => JavaCalls.Ask(m_OVADSWarpper, "AdsIsReady", name);

    public override void ForceUpdatePosition(string name, int x, int y) => JavaCalls.Run(m_OVADSWarpper, "ForceUpdatePosition", name, x, y);

    public override void Destory(string name) => JavaCalls.Run(m_OVADSWarpper, "Destory", name);

    public override bool IsPermission(string name) => JavaCalls.Ask(m_OVADSWarpper, "IsPermission", name);
}
