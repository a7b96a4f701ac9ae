/// <summary>Where the slingshot is in one throw.</summary>
public enum SlingshotState
{
    /// <summary>A ball rests in the slingshot, waiting.</summary>
    Idle = 0,

    /// <summary>The ball is being dragged, or was pulled and let go too close to the middle.</summary>
    Pulling = 1,

    /// <summary>The ball was launched; waiting for the next one.</summary>
    Flying = 2,
}
