using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>A red dot on a tab or button that shows one notice; it changes only when its notice is sent.</summary>
public class Notice : Behaviour
{
    public NoticeID id;

    /// <summary>The dot; active exactly while the notice is on.</summary>
    public GameObject? bg;

    /// <summary>The notice's text: a count, "!" or nothing.</summary>
    public Label? txtMsg;

    /// <summary>Registers the badge with the notice manager when it starts.</summary>
    public bool needAddNotice = true;

    protected override void Start()
    {
        base.Start();
        if (needAddNotice && NoticeManager.Instance is { } manager && manager)
        {
            manager.AddNoticeObj(this);
        }
    }

    public void OnNotice(NoticeID noticeId, bool isActive, string msg)
    {
        if (noticeId != id)
        {
            return;
        }

        if (txtMsg is not null)
        {
            txtMsg.Text = msg;
        }

        if (bg is not null && bg.ActiveSelf != isActive)
        {
            bg.SetActive(isActive);
            if (isActive)
            {
                bg.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
                bg.Transform.ScaleTo(new Vector3(1f, 1f, 1f), 0.35f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(this);
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Tweens.Kill(this);
    }

    /// <summary>A badge at the top right corner of a tab or button, off until its notice is sent.</summary>
    public static Notice Create(RectTransform parent, NoticeID id, Vector2 offset, float size = 24f)
    {
        var holder = RectTransform.Create("Notice " + id, parent.Transform);
        UiKit.PlaceCentre(holder, Vector2.One, offset, new Vector2(size, size));
        var dot = UiKit.Picture(holder, "Dot", UiKit.Disc(), Palette.Red);
        dot.RectTransform.Stretch();
        var rim = UiKit.Picture(dot.RectTransform, "Rim", UiSprites.Circle(64, Color.Clear, 4f, Color.White), new Color(1f, 1f, 1f, 0.85f));
        rim.RectTransform.Stretch();
        var text = UiKit.Text(dot.RectTransform, "", size * 0.58f, Color.White, bold: true, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        dot.GameObject.SetActive(false);
        var notice = holder.GameObject.AddComponent<Notice>();
        notice.id = id;
        notice.bg = dot.GameObject;
        notice.txtMsg = text;
        return notice;
    }
}
