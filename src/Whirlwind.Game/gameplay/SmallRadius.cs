/// <summary>The plain capture radius: everything it does comes from <see cref="BaseRadius"/>.</summary>
public class SmallRadius : BaseRadius
{
}
