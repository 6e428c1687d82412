namespace utils;

/// <summary>The layer numbers the building code and the level logic depend on.</summary>
public static class LayerConstants
{
    /// <summary>Every object of the part being dragged.</summary>
    public const int DRAGGABLE_LAYER = 8;

    /// <summary>The car's parts; the goal reacts only to colliders on it.</summary>
    public const int CAR_PART_LAYER = 9;

    /// <summary>The display models drawn on the build-menu tiles.</summary>
    public const int BUTTON_MODEL_LAYER = 10;
}
