using System.Collections;
using System.Numerics;
using Game.vehicle;
using Platform.Animation;
using Platform.Core;

namespace Game.city;

/// <summary>
/// The camera fly-by before a race: the camera hangs under this rig, placed beside the player's car, while the
/// animator moves it along the intro's clip; then the chase camera takes over again.
/// </summary>
public class SinematicCameraController : Behaviour
{
    public Transform? cameraTransform;
    public GameObject? gameUI;
    public CAM? cameraController;
    public Animator? camAnimator;
    /// <summary>Index 0: before a regular race; 1: before the boss race.</summary>
    public AnimationInformation[] animationInformations = [];
    public Vector3 startAnimationPosition;
    public Quaternion startAnimationRotation = Quaternion.Identity;
    public int currentAnimationIndex;

    /// <summary>True while an intro plays.</summary>
    public bool Playing { get; private set; }

    public float GetAnimationTime(int index) => animationInformations[index].AnimationTime;

    public void StartAnimation(int index, Vector3 position, Quaternion rotation)
    {
        StopAllCoroutines();
        startAnimationPosition = position;
        startAnimationRotation = rotation;
        currentAnimationIndex = index;
        StartCoroutine(Intro());
    }

    IEnumerator Intro()
    {
        Playing = true;
        if (cameraController is not null) cameraController.enabled = false;
        gameUI?.SetActive(false);
        transform.SetPositionAndRotation(startAnimationPosition, startAnimationRotation);
        if (cameraTransform is not null)
        {
            cameraTransform.SetParent(transform);
            cameraTransform.SetPositionAndRotation(transform.position, transform.rotation);
        }
        var info = animationInformations[currentAnimationIndex];
        if (camAnimator is not null)
        {
            camAnimator.enabled = true;
            camAnimator.Play(info.AnimationName);
        }
        yield return new WaitForSeconds(info.AnimationTime);
        if (camAnimator is not null) camAnimator.enabled = false;
        if (cameraTransform is not null)
        {
            cameraTransform.SetPositionAndRotation(transform.position, transform.rotation);
            cameraTransform.SetParent(null);
        }
        if (cameraController is not null) cameraController.enabled = true;
        gameUI?.SetActive(true);
        Playing = false;
    }
}
