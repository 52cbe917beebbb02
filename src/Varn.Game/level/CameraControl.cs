using Varn.Engine;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The battle camera rig: a pivot over the map with the camera as its first child. Pans the pivot over the
/// ground, turns it and moves the camera along the child's local z to zoom, from touch or from mouse and keys,
/// within the authored limits; plays the level's start and end size animations.
/// </summary>
public class CameraControl : StaticInstance<CameraControl>
{
    public bool useTouchInput;
    public bool enableZoom = true;
    public bool enableRotate = true;
    public bool scrollKey = true;
    public bool scrollCursorDrag = true;
    public bool scrollCursorOnEdge = true;
    public float scrollCursorOnEdgeTH = 10f;
    public bool avoidClipping;
    public bool hasObstacle;
    public float scrollSpeed = 5f;
    public float zoomSpeed = 5f;
    public float rotateSpeed = 1f;
    public bool enablePositionLimit = true;
    public float minPosX = -10f;
    public float maxPosX = 10f;
    public float minPosZ = -10f;
    public float maxPosZ = 10f;
    public float minZoomDistance = 8f;
    public float maxZoomDistance = 30f;
    public float minRotateAngle = 10f;
    public float maxRotateAngle = 89f;
    public float currentZoom;
    public Transform? camT;
    public Transform? thisT;
    public Vector3 lastMousePos;
    public Vector3 mouseDeltaPos;
    public bool dragRotating;
    public bool dragScrolling;
    public bool showGizmo = true;

    protected override InstanceWins Wins => InstanceWins.Last;

    public static Action? OnAnimComplete;

    private static Camera? mainCam;

    // The camera is orthographic, where moving it along its axis changes nothing on screen; the size that the
    // animations set is therefore scaled by how far the camera stands from the pivot against its starting distance.
    private float _sizeBase;
    private float _referenceDistance;
    private Tween? _sizeTween;

    /// <summary>The battlefield's light: a low afternoon sun from behind the camera's left shoulder.</summary>
    public static Light CreateBattleSun()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Ambient = new Color(0.38f, 0.40f, 0.46f);
        sun.Transform.Rotation = MathEx.Euler(55f, -35f, 0f);
        return light;
    }

    /// <summary>The battle camera rig: a pivot with the orthographic main camera as its first child.</summary>
    public static CameraControl CreateRig(out Camera camera)
    {
        var pivot = new GameObject("CameraRig");
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(pivot.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -30f);
        camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 17f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        pivot.Transform.Rotation = MathEx.Euler(55f, 0f, 0f);
        var rig = pivot.AddComponent<CameraControl>();
        rig.scrollCursorOnEdge = false;
        return rig;
    }

    /// <summary>The scene's main camera, cached until it is destroyed; warns and answers none when there is none.</summary>
    public static Camera? GetMainCam() => InitMainCamera();

    public static Camera? InitMainCamera()
    {
        if (mainCam is null || mainCam.IsDestroyed)
        {
            mainCam = Camera.Main;
            if (mainCam is null)
            {
                Log.Warning("Main camera not found");
            }
        }

        return mainCam;
    }

    /// <summary>Whether the pointer (-1 the mouse) is over the interface; false without an event system.</summary>
    public static bool IsCursorOnUI(int pointerId) => EventSystem.Current is { IsDestroyed: false } es && es.IsPointerOverUI(pointerId);

    /// <summary>Takes the limits and speeds a map authored for its rig.</summary>
    public void ApplyRig(MapCameraRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        minPosX = rig.minPosX;
        maxPosX = rig.maxPosX;
        minPosZ = rig.minPosZ;
        maxPosZ = rig.maxPosZ;
        minZoomDistance = rig.minZoomDistance;
        maxZoomDistance = rig.maxZoomDistance;
        scrollSpeed = rig.scrollSpeed;
        zoomSpeed = rig.zoomSpeed;
        enableRotate = rig.enableRotate;
        enableZoom = rig.enableZoom;
        var t = thisT ?? Transform;
        t.Position = new Vector3(rig.pivot[0], t.Position.Y, rig.pivot[1]);
        t.Rotation = MathEx.Euler(rig.pitch, rig.yaw, 0f);
        camT ??= t.ChildCount > 0 ? t.GetChild(0) : null;
        if (camT is not null)
        {
            camT.LocalPosition = new Vector3(0f, 0f, -rig.distance);
            camT.LocalRotation = Quaternion.Identity;
        }

        currentZoom = -rig.distance;
        _referenceDistance = rig.distance;
    }

    protected override void Awake()
    {
        base.Awake();
        thisT = Transform;
        Tarnak.onGameOverE += OnGameEnd;
    }

    protected override void OnDestroy()
    {
        Tarnak.onGameOverE -= OnGameEnd;
        _sizeTween?.Kill();
        base.OnDestroy();
    }

    protected override void Start()
    {
        base.Start();
        if (LevelPrefab.HasInstance && LevelPrefab.Instance.cameraRig is { } authored)
        {
            ApplyRig(authored);
        }

        camT ??= thisT!.ChildCount > 0 ? thisT.GetChild(0) : null;
        if (camT is not null)
        {
            currentZoom = camT.LocalPosition.Z;
            if (_referenceDistance <= 0)
            {
                _referenceDistance = -currentZoom;
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        if (useTouchInput)
        {
            TouchInput();
        }
        else
        {
            MouseInput();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_sizeBase > 0 && _referenceDistance > 0 && camT is not null && GetMainCam() is { Orthographic: true } cam)
        {
            float distance = -camT.LocalPosition.Z;
            if (distance > 0)
            {
                cam.OrthographicSize = _sizeBase * (distance / _referenceDistance);
            }
        }
    }

    // ---- panning ---------------------------------------------------------------------------------

    private Quaternion YawOnly() => MathEx.Euler(0f, MathEx.ToEuler(thisT!.Rotation).Y, 0f);

    /// <summary>Moves the pivot along its yaw-turned right (x) and forward (z) by the given amounts, on real time.</summary>
    public void Pan(float right, float forward)
    {
        var yaw = YawOnly();
        float step = scrollSpeed * Time.UnscaledDeltaTime;
        var pos = thisT!.Position;
        if (right != 0)
        {
            pos += Vector3.Transform(Vector3.UnitX, yaw) * (step * right);
        }

        if (forward != 0)
        {
            pos += Vector3.Transform(Vector3.UnitZ, yaw) * (step * forward);
        }

        thisT.Position = pos;
        ClampPosition();
    }

    private void ClampPosition()
    {
        if (!enablePositionLimit)
        {
            return;
        }

        var p = thisT!.Position;
        thisT.Position = new Vector3(Math.Clamp(p.X, minPosX, MathF.Max(minPosX, maxPosX)), p.Y, Math.Clamp(p.Z, minPosZ, MathF.Max(minPosZ, maxPosZ)));
    }

    /// <summary>The primary pointer: the first finger, else the mouse.</summary>
    private static (Vector2 Position, bool Down, bool Held) Primary()
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            return (t.Position, t.Phase == TouchPhase.Began, t.Phase is TouchPhase.Moved or TouchPhase.Stationary or TouchPhase.Began);
        }

        return (Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0));
    }

    /// <summary>The drag of the primary pointer; answers the movement of a held drag, zero otherwise.</summary>
    private Vector2 Drag()
    {
        var (pos, down, held) = Primary();
        var p3 = new Vector3(pos, 0f);
        if (down && !IsCursorOnUI(-1))
        {
            lastMousePos = p3;
            dragScrolling = true;
            mouseDeltaPos = Vector3.Zero;
            return Vector2.Zero;
        }

        if (held && dragScrolling && !down)
        {
            // A press on a platform may pick its tower up: the field stays still under the dragged tower.
            if (UIControl.HoldsPointer())
            {
                lastMousePos = p3;
                mouseDeltaPos = Vector3.Zero;
                return Vector2.Zero;
            }

            mouseDeltaPos = p3 - lastMousePos;
            lastMousePos = p3;
            return new Vector2(mouseDeltaPos.X, mouseDeltaPos.Y);
        }

        if (!held)
        {
            dragScrolling = false;
        }

        return Vector2.Zero;
    }

    // ---- touch -------------------------------------------------------------------------------------

    public void TouchInput()
    {
        if (scrollCursorDrag && scrollSpeed != 0)
        {
            var m = Drag();
            if (dragScrolling && (m.X != 0 || m.Y != 0))
            {
                Pan(m.X * -0.1f, m.Y * -0.1f);
            }
        }

        if (enableZoom)
        {
            if (Input.TouchCount == 2)
            {
                var t0 = Input.GetTouch(0);
                var t1 = Input.GetTouch(1);
                var prev0 = t0.Position - t0.DeltaPosition;
                var prev1 = t1.Position - t1.DeltaPosition;
                if (AngleBetween(prev0, prev1) < 15f)
                {
                    float change = Vector2.Distance(prev0, prev1) - Vector2.Distance(t0.Position, t1.Position);
                    currentZoom = Math.Clamp(currentZoom + (change * zoomSpeed * 0.1f), -maxZoomDistance, -minZoomDistance);
                }
            }

            Zoom();
        }

        if (enableRotate && Input.TouchCount == 2)
        {
            var d0 = Input.GetTouch(0).DeltaPosition;
            var d1 = Input.GetTouch(1).DeltaPosition;
            var m = (Normalized(d0) + Normalized(d1)) * 0.5f;
            var euler = MathEx.ToEuler(thisT!.Rotation);
            float pitch = Math.Clamp(euler.X - (rotateSpeed * m.Y), minRotateAngle, maxRotateAngle);
            float yaw = euler.Y + (rotateSpeed * m.X);
            thisT.Rotation = MathEx.Euler(pitch, yaw, 0f);
        }
    }

    private static Vector2 Normalized(Vector2 v) => v.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(v);

    private static float AngleBetween(Vector2 a, Vector2 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }

    // ---- mouse and keys ------------------------------------------------------------------------------

    public void MouseInput()
    {
        if (enableRotate)
        {
            Turn();
        }

        if ((scrollKey || scrollCursorDrag || scrollCursorOnEdge) && scrollSpeed != 0)
        {
            float h = 0, v = 0;
            if (scrollKey)
            {
                h = Axis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
                v = Axis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);
            }

            if (scrollCursorDrag)
            {
                var m = Drag();
                if (dragScrolling && Input.GetMouseButton(0))
                {
                    h = m.X * -0.1f;
                    v = m.Y * -0.1f;
                }
            }

            if (scrollCursorOnEdge && Input.MousePresent)
            {
                var p = Input.MousePosition;
                if (p.X >= Screen.Width - scrollCursorOnEdgeTH)
                {
                    h = 1;
                }
                else if (p.X <= scrollCursorOnEdgeTH)
                {
                    h = -1;
                }

                if (p.Y >= Screen.Height - scrollCursorOnEdgeTH)
                {
                    v = 1;
                }
                else if (p.Y <= scrollCursorOnEdgeTH)
                {
                    v = -1;
                }
            }

            if (h != 0 || v != 0)
            {
                Pan(h, v);
            }
        }

        if (enableZoom)
        {
            // the wheel gives one per notch; a tenth of it is one zoom step
            float wheel = Input.MouseScrollDelta * 0.1f;
            if (wheel != 0)
            {
                currentZoom = Math.Clamp(currentZoom + (wheel * zoomSpeed), -maxZoomDistance, -minZoomDistance);
            }

            Zoom();
        }
    }

    /// <summary>The raw "Horizontal" or "Vertical" axis from the arrow and WASD keys: -1, 0 or 1.</summary>
    private static float Axis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        float a = 0;
        if (Input.GetKey(plus) || Input.GetKey(plusAlt))
        {
            a += 1;
        }

        if (Input.GetKey(minus) || Input.GetKey(minusAlt))
        {
            a -= 1;
        }

        return a;
    }

    private void Turn()
    {
        var pos = new Vector3(Input.MousePosition, 0f);
        if (Input.GetMouseButtonDown(1) && !IsCursorOnUI(-1))
        {
            lastMousePos = pos;
            dragRotating = true;
        }
        else if (Input.GetMouseButton(1) && dragRotating)
        {
            var move = pos - lastMousePos;
            lastMousePos = pos;
            if (move != Vector3.Zero)
            {
                var euler = MathEx.ToEuler(thisT!.Rotation);
                float pitch = Math.Clamp(euler.X - (rotateSpeed * move.Y), minRotateAngle, maxRotateAngle);
                thisT.Rotation = MathEx.Euler(pitch, euler.Y + (rotateSpeed * move.X), 0f);
            }
        }
        else if (!Input.GetMouseButton(1))
        {
            dragRotating = false;
        }
    }

    // ---- zoom ------------------------------------------------------------------------------------------

    /// <summary>Moves the camera child toward the zoom target on scaled time, pulled in when something lies in between.</summary>
    public void Zoom()
    {
        if (camT is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        var local = camT.LocalPosition;
        if (avoidClipping)
        {
            var from = thisT!.Position;
            var to = thisT.TransformPoint(new Vector3(0f, 0f, currentZoom));
            var dir = to - from;
            float length = dir.Length();
            RaycastHit hit = default;
            hasObstacle = length > 1e-6f && Physics.Raycast(from, dir / length, out hit, length);
            if (hasObstacle)
            {
                camT.LocalPosition = local with { Z = MathEx.Lerp(local.Z, -0.85f * hit.Distance, dt * 50f) };
                return;
            }
        }

        currentZoom = Math.Clamp(currentZoom, -maxZoomDistance, -minZoomDistance);
        camT.LocalPosition = local with { Z = MathEx.Lerp(local.Z, currentZoom, dt * 4f) };
    }

    // ---- start and end animations ----------------------------------------------------------------------------

    /// <summary>The size that shows the level's 9:16 width on a screen of the given aspect (width / height).</summary>
    public static float TargetSize(float cameraSize169, float aspect)
    {
        float h = 2f * cameraSize169;
        float w = h * 9f / 16f;
        if (h * aspect < w)
        {
            h = w / aspect;
        }

        return h / 2f;
    }

    /// <summary>Zooms in from a wider view to the size that fits the level; <see cref="OnAnimComplete"/> follows.</summary>
    public void AnimStart()
    {
        var cam = GetMainCam();
        if (cam is null)
        {
            return;
        }

        float s = LevelPrefab.HasInstance ? LevelPrefab.Instance.CameraSize169 : 17f;
        float target = TargetSize(s, cam.Aspect);
        float from = GameConfigTable.CameraAnimStartSizeMultiple * target;
        AnimateSize(cam, from, target, () => OnAnimComplete?.Invoke());
    }

    /// <summary>Zooms out by the start multiple when the game ends.</summary>
    public void OnGameEnd(bool playerWon)
    {
        var cam = GetMainCam();
        if (cam is null)
        {
            return;
        }

        float current = _sizeBase > 0 ? _sizeBase : cam.OrthographicSize;
        AnimateSize(cam, current, current * GameConfigTable.CameraAnimStartSizeMultiple, null);
    }

    private void AnimateSize(Camera cam, float from, float to, Action? done)
    {
        _sizeTween?.Kill();
        _sizeBase = from;
        cam.OrthographicSize = from;
        _sizeTween = Tweens.Value(from, to, GameConfigTable.CameraAnimStartDuration, v =>
        {
            _sizeBase = v;
            if (!cam.IsDestroyed)
            {
                cam.OrthographicSize = v * ZoomFactor();
            }
        }).SetEase(Ease.InOutCubic).OnComplete(done);
    }

    private float ZoomFactor() =>
        _referenceDistance > 0 && camT is not null && camT.LocalPosition.Z < 0 ? -camT.LocalPosition.Z / _referenceDistance : 1f;
}

/// <summary>Marks the object whose camera size the level refines; carries nothing.</summary>
public class CameraSizeRefine : Behaviour
{
}
