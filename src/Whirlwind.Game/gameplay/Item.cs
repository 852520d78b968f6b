using Entitys;

/// <summary>Makes a scene object catchable by tornados (filled out with the gameplay).</summary>
public class Item : Actor
{
}
