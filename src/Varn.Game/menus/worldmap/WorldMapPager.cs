using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Turns the world map's list a world at a time: a scroll of the wheel moves one world, a drag that lets go
/// settles on the nearest world, and the two arrow buttons lead to the world above and below while there is one.
/// </summary>
public class WorldMapPager : Behaviour
{
    /// <summary>How fast the list settles on a world, per second.</summary>
    public const float SettleRate = 10f;

    /// <summary>A list still gliding faster than this (units per second) is left to glide.</summary>
    public const float GlideSpeed = 150f;

    public MapCreator? creator;
    public Button? btnUp;
    public Button? btnDown;
    public Label? txtUp;
    public Label? txtDown;

    private int _target = -1;

    private static int HighestMap => MapDataManager.HasInstance ? MapDataManager.Instance.highestMap : 0;

    protected override void Start()
    {
        base.Start();
        Bind(btnUp, -1);
        Bind(btnDown, 1);
    }

    /// <summary>The data index of the world the list rests on or settles towards.</summary>
    public int CurrentIndex
    {
        get
        {
            if (_target >= 0)
            {
                return _target;
            }

            if (creator?.scroller is not { } list || creator.cellSize <= 0f)
            {
                return 0;
            }

            return Math.Clamp((int)MathF.Round(list.ScrollPosition / creator.cellSize), 0, Math.Max(0, list.NumberOfCells - 1));
        }
    }

    /// <summary>Moves the list to a world's cell, settling there over the next frames.</summary>
    public void GoTo(int dataIndex)
    {
        if (creator?.scroller is not { } list || list.NumberOfCells == 0)
        {
            return;
        }

        _target = Math.Clamp(dataIndex, 0, list.NumberOfCells - 1);
        list.ScrollRect.StopMovement();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (creator?.scroller is not { } list || list.NumberOfCells == 0 || creator.cellSize <= 0f)
        {
            Show(0, 0);
            return;
        }

        float size = creator.cellSize;
        var scroll = list.ScrollRect;
        scroll.ScrollSensitivity = size;
        if (scroll.IsDragging)
        {
            _target = -1;
        }
        else if (_target >= 0 || scroll.Velocity.Length() < GlideSpeed)
        {
            int index = CurrentIndex;
            float goal = Math.Clamp(index * size, 0f, list.ScrollSize);
            float now = list.ScrollPosition;
            float next = MathEx.Lerp(now, goal, 1f - MathF.Exp(-SettleRate * Time.UnscaledDeltaTime));
            if (MathF.Abs(next - goal) < 0.5f)
            {
                next = goal;
                _target = -1;
            }

            if (next != now)
            {
                scroll.StopMovement();
                list.ScrollPosition = next;
            }
        }

        Show(CurrentIndex, list.NumberOfCells);
    }

    private void Show(int index, int count)
    {
        btnUp?.GameObject.SetActive(index > 0);
        btnDown?.GameObject.SetActive(index < count - 1);
        if (txtUp is not null && index > 0)
        {
            txtUp.Text = "World " + (HighestMap - index + 2).ToString(CultureInfo.InvariantCulture);
        }

        if (txtDown is not null && index < count - 1)
        {
            txtDown.Text = "World " + (HighestMap - index).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Bind(Button? button, int step)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            Feedback.Sound("BtnClick");
            GoTo(CurrentIndex + step);
        });
    }
}
