using Zonefall.Engine;

namespace Zonefall.Packages.ThirdPerson;

/// <summary>The weapon panel of the heads-up display: the picture of the gun in hand, its magazine and its spare bullets.</summary>
public class WeaponUIManager : Behaviour
{
    /// <summary>The part that shows and hides; the panel's own object when none is set.</summary>
    public GameObject? panel;
    public Image? weaponImage;
    /// <summary>Shows "magazine/capacity".</summary>
    public Text? bulletsText;
    /// <summary>Shows the spare bullets.</summary>
    public Text? totalBulletsText;

    private int _mag = -1, _fullMag = -1, _total = -1;

    /// <summary>Shows or hides the panel.</summary>
    public void Toggle(bool active)
    {
        var target = panel ?? GameObject;
        if (target == null) return;
        if (target == GameObject)
        {
            // hiding its own object would also hide this component; hide the children instead
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(active);
            return;
        }
        target!.SetActive(active);
    }

    /// <summary>Shows a gun's picture, magazine count, magazine capacity and spare count; texts are rebuilt only when a count changes.</summary>
    public void UpdateWeaponHUD(Texture2D? sprite, int bulletsLeft, int fullMag, int extraBullets)
    {
        if (weaponImage != null) weaponImage!.Sprite = sprite;
        if (bulletsText != null && (bulletsLeft != _mag || fullMag != _fullMag))
            bulletsText!.Content = bulletsLeft + "/" + fullMag;
        if (totalBulletsText != null && extraBullets != _total)
            totalBulletsText!.Content = extraBullets.ToString();
        _mag = bulletsLeft;
        _fullMag = fullMag;
        _total = extraBullets;
    }
}
