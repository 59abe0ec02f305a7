namespace KnottyDays.Platform.Java;

/// <summary>The Java-side object of a <see cref="JavaProxy"/>: an object of its interface whose calls go to the proxy.</summary>
internal sealed class JavaProxyInstance(JavaProxy proxy)
    : JavaInstance(new JavaClassDefinition(proxy.InterfaceName))
{
    internal JavaProxy Proxy { get; } = proxy;
}
