namespace Whirlwind.Engine;

/// <summary>A handler a button calls, named in content: a public method without parameters on a component.</summary>
[Serializable]
public sealed class ButtonCall
{
    /// <summary>The component whose method is called.</summary>
    public Component? target;
    /// <summary>The name of a public instance method of <see cref="target"/> that takes no arguments.</summary>
    public string method = "";

    /// <summary>A call of <paramref name="methodName"/> on <paramref name="component"/>.</summary>
    public ButtonCall(Component? component, string methodName)
    {
        target = component;
        method = methodName;
    }

    /// <summary>An empty call, for the content loader.</summary>
    public ButtonCall() { }
}
