/// <summary>The kind of a catchable item; it decides the score a catch is worth.</summary>
public enum ItemType
{
    Enemy = 0,
    Building = 1,
    LittleObstacle = 2,
    MediumObstacle = 3,
    LargeObstacle = 4,
}
