using Corvane;
using Corvane.Scenes;
using Corvane.UI;

/// <summary>
/// The paddle boat game's screen: switches between the four free-look cameras and the start camera
/// (with each camera's control group and the camera buttons), between the start menu and the
/// control menu, and restarts or quits the game. Its operations are bound to on-screen controls.
/// </summary>
public sealed class UIManager : Component
{
    private const int CameraCount = 4;
    private const int StartCamera = 4;

    /// <summary>The four camera buttons (entries 0–3).</summary>
    public Button?[] btncam = [];
    /// <summary>One group of controls per camera, shown with its camera (entries 0–3).</summary>
    public SceneObject?[] subbtn = [];
    /// <summary>The free-look cameras 0–3 and, at index 4, the start camera.</summary>
    public SceneObject?[] FreelookCam = [];
    /// <summary>The start menu.</summary>
    public SceneObject? MenuAwal;
    /// <summary>The control menu.</summary>
    public SceneObject? MenuControl;
    /// <summary>The next and previous stepping controls (entries 0–2).</summary>
    public SceneObject?[] btnnextprev = [];

    /// <summary>Shows camera 0 with its controls; its button is the only one that cannot be pressed.</summary>
    public void kamera1() => ShowCamera(0);
    /// <summary>Shows camera 1 with its controls.</summary>
    public void kamera2() => ShowCamera(1);
    /// <summary>Shows camera 2 with its controls.</summary>
    public void kamera3() => ShowCamera(2);
    /// <summary>Shows camera 3 with its controls.</summary>
    public void kamera4() => ShowCamera(3);
    /// <summary>Back to the start camera: no control group shown, every camera button pressable.</summary>
    public void kameraAwal() => ShowCamera(StartCamera);

    /// <summary>Shows the stepping controls.</summary>
    public void showbtnnp() => SetStepping(true);
    /// <summary>Hides the stepping controls.</summary>
    public void hidebtnnexprev() => SetStepping(false); // spelling kept on purpose: buttons are bound to this name

    /// <summary>Leaves the start menu for the control menu and hides the stepping controls.</summary>
    public void GoControl()
    {
        MenuAwal?.SetActive(false);
        MenuControl?.SetActive(true);
        hidebtnnexprev();
    }

    /// <summary>Back to the start menu; the stepping controls stay as they are.</summary>
    public void GoAwal()
    {
        MenuAwal?.SetActive(true);
        MenuControl?.SetActive(false);
    }

    /// <summary>Restarts the course: loads this screen's own scene again in place of every loaded scene.</summary>
    public void ulangi() => SceneManager.LoadSceneAsync(SceneObject.Scene.Path, LoadMode.Single);

    /// <summary>Quits the game.</summary>
    public void keluaryuklah() => Application.Quit();

    private void ShowCamera(int shown)
    {
        for (int i = 0; i < CameraCount; i++) Show(subbtn, i, i == shown);
        for (int i = 0; i <= StartCamera; i++) Show(FreelookCam, i, i == shown);
        for (int i = 0; i < CameraCount; i++)
            if (i < btncam.Length && btncam[i] is { } b) b.Interactable = i != shown;
    }

    private void SetStepping(bool shown)
    {
        for (int i = 0; i < 3; i++) Show(btnnextprev, i, shown);
    }

    private static void Show(SceneObject?[] objects, int index, bool shown)
    {
        if (index < objects.Length) objects[index]?.SetActive(shown);
    }
}
