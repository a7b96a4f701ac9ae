/// <summary>A component whose state goes into the save file as one record.</summary>
public interface ISaveable
{
    /// <summary>A new record holding the component's state.</summary>
    object CaptureState();

    /// <summary>Puts back the values of a record that <see cref="CaptureState"/> of the same class made.</summary>
    void RestoreState(object state);
}
