namespace Play.Picture;

/// <summary>How a level shape is drawn.</summary>
internal enum LevelShapeKind
{
    Floor,
    Wall,
    Prop,
    Checkpoint,
}
