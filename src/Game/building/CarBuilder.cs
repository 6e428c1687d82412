using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using ui;

namespace Boltwork.Game.Building;

/// <summary>
/// The build-mode controller: everything the player does to the car between drives. It routes
/// presses of the primary pointer to dragging a new part, selecting a placed part or orbiting the
/// camera, keeps the floating build menu's buttons in step, and switches the car between its
/// editable form and one drivable vehicle.
/// </summary>
public sealed partial class CarBuilder : Component
{
    /// <summary>Degrees of one press of a rotate button.</summary>
    public const int ROTATE_ANGLE = 45;

    /// <summary>Largest length of the sum of two facing directions that still counts as facing each other.</summary>
    public float TOLERANCE = 1e-5f;

    public SceneObject? buildMenuPanel;
    public SceneObject? placePartButton;
    public SceneObject? connectPartButton;
    public SceneObject? rotateXButton;
    public SceneObject? rotateYButton;
    public SceneObject? rotateZButton;
    public SceneObject? removePartButton;

    /// <summary>Picks the selected part up again, to move or turn it; shown with the remove button. Optional.</summary>
    public SceneObject? movePartButton;
    public Car car = null!;

    /// <summary>A controller wired without a car (a level being assembled, a test of the play states) has nothing to build.</summary>
    private bool HasCar => car.Exists() && car.carBody.Exists();

    /// <summary>Its renderer's world box, seen from above, is the build area.</summary>
    public SceneObject? buildPlatform;

    /// <summary>Template of the part last chosen in the menu.</summary>
    public SceneObject? selectedPart;

    public Camera camera = null!;
    public SceneObject? selectedCarBodyPart;

    /// <summary>The parts menu; a dragged part let go over it goes back unplaced. Optional.</summary>
    public SceneObject? partsMenu;

    /// <summary>Holds the groups of parts that fall off the car when driving starts.</summary>
    public SceneObject looseParts = null!;

    /// <summary>The copy of <see cref="selectedPart"/> the player is positioning.</summary>
    public SceneObject? draggedObject;

    public bool draggableIntersectsWithAny;
    public bool draggableIsInBuildPlatform;
    public bool isDragging;

    /// <summary>Offset from the pointer's ground point to the dragged copy, kept for one drag.</summary>
    public Vector3 draggingAnchor;

    /// <summary>The free snap point on the car the dragged copy attaches to.</summary>
    public SceneObject? snapPoint;

    /// <summary>The dragged copy's snap point that attaches to <see cref="snapPoint"/>.</summary>
    public SceneObject? draggableSnapPoint;

    public bool isBuilding;
    public bool isCameraDragging;

    /// <summary>World height of the top of the build platform.</summary>
    public float buildHeight;

    /// <summary>Inactive copy of the car body taken when build mode ends.</summary>
    public SceneObject? carBodyClone;

    public Vector3 lastMousePos;

    private static Vector3 PointerPosition3 => new(Input.PointerPosition, 0f);

    protected override void OnCreate()
    {
        var platformRenderer = PlatformRenderer;
        if (platformRenderer != null) buildHeight = platformRenderer.Bounds.Max.Y;
        GameEvents.ModelLoaded += OnModelLoaded;
        GameEvents.CarLoadingStarted += OnCarLoadingStarted;
    }

    protected override void OnDestroyed()
    {
        GameEvents.ModelLoaded -= OnModelLoaded;
        GameEvents.CarLoadingStarted -= OnCarLoadingStarted;
    }

    private void OnModelLoaded(carsave.ModelData _) => CancelBuildMenu();

    /// <summary>
    /// Before the player changes the car or turns the part in hand: a placement, a removal, a turn, a
    /// model load. What the change does to the car goes through <see cref="Car.Parts"/>.
    /// </summary>
    public event Action? StepStarting;

    /// <summary>After a part the player placed went onto the car (its kind taken from the inventory), with its template.</summary>
    public event Action<SceneObject, SceneObject>? PartPlaced;

    /// <summary>Build mode began or ended.</summary>
    public event Action? BuildModeChanged;

    private void OnCarLoadingStarted() => StepStarting?.Invoke();

    /// <summary>
    /// A press not over the menus goes to the scene; every release counts, over the menus too, so a
    /// drag that ends on a button still pauses.
    /// </summary>
    protected override void OnFrame()
    {
        if (WorldPointer.Pressed) OnMouseDown();
        if (Input.PointerReleased) OnMouseUp();
        var pointer = PointerPosition3;
        if (isDragging && pointer != lastMousePos)
        {
            OnMouseDrag();
            lastMousePos = pointer;
        }
    }

    private Renderer? PlatformRenderer => buildPlatform?.GetComponentInChildren<Renderer>(includeInactive: true);

    private CameraController? CameraController => camera.Exists() ? camera.GetComponent<CameraController>() : null;

    private BuildMenu? BuildMenu => buildMenuPanel.Exists() ? buildMenuPanel!.GetComponent<BuildMenu>() : null;
}
