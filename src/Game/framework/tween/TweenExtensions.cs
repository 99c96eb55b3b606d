/*
 * Turns single calls on engine objects into running tweens. A method builds a tween case holding
 * the target and the end value, and Run then writes its timing and starts it; DOAction takes the
 * same steps through the case's own setters. Placement overloads on Component and rectangle
 * overloads on Graphic only fetch the Transform or RectTransform and forward, so a change to an
 * effect belongs in the overload that builds the case. The caller gets the started case back and
 * adds easing and callbacks to it afterwards. The one shared value is the id of the main colour,
 * which the short colour overload passes on.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// One-line tweens: each builds the case for its target, applies the timing block and starts it,
/// returning the case so easing and callbacks can be chained. Placement shortcuts take a
/// <see cref="Transform"/> or any component (meaning its object's placement).
/// </summary>
public static partial class TweenExtensions
{
    /// <summary>
    /// The common last step of the shortcuts. It fills the timing fields of a freshly built case
    /// and returns what StartTween gives back, so the caller chains on a case that has already been
    /// started. Numbers are stored as given, with no clamping here: a time of 0 or below reaches
    /// the case unchanged. A new timing option has to be added here and also in DOAction, which
    /// does not come through this method.
    /// </summary>
    internal static TweenCase Run(TweenCase tween, float time, float delay, bool unscaledTime, TweenType tweenType)
    {
        tween.delay = delay;
        // The delay counter starts from zero for this run, whatever the case held before, while
        // delay keeps the full wait that was asked for.
        tween.currentDelay = 0f;
        tween.duration = time;
        tween.tweenType = tweenType;
        tween.isUnscaled = unscaledTime;
        // Starting comes last so that the delay, duration and loop are in place before the case
        // begins. Easing and callbacks are not set here, because callers add them to the returned
        // case.
        return tween.StartTween();
    }

    // ---- position ----

    public static TweenCase DOMove(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomPosition(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Forwards with the arguments in the same order, so moving a component moves its whole object.
    /// The Transform is fetched at the call and not after the delay, so a null component throws
    /// here and no case is built. The other Component overloads for placement follow the same
    /// pattern.
    /// </summary>
    public static TweenCase DOMove(this Component tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOMove(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The same tween as DOMove, with the same argument order and the same default delay of 0. A
    /// wait comes only from the delay argument: DOMoveDelay(p, 1f) asks for none, while
    /// DOMoveDelay(p, 1f, 0.5f) asks for half a second before a one-second move.
    /// </summary>
    public static TweenCase DOMoveDelay(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.DOMove(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Goes straight to DOMove and not through the Transform overload of DOMoveDelay. The result is
    /// the same today, but a change made to only one of the two would not reach the other.
    /// </summary>
    public static TweenCase DOMoveDelay(this Component tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOMove(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Only the x target is passed, so the caller need not read the other two coordinates first.
    /// Tweens on separate axes are separate cases with their own time, easing and completion, which
    /// lets x glide evenly while y bounces.
    /// </summary>
    public static TweenCase DOMoveX(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomPositionX(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOMoveX(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOMoveX(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The value is the height to arrive at, not a distance to travel. The shape demo depends on
    /// this: its crate rises to ground + 1.2 and then comes down with a second tween to ground.
    /// </summary>
    public static TweenCase DOMoveY(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomPositionY(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOMoveY(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOMoveY(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Has a case class of its own, as x and y do, so a change to how one axis moves must be
    /// repeated in the other two classes.
    /// </summary>
    public static TweenCase DOMoveZ(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomPositionZ(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOMoveZ(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOMoveZ(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// One case drives both axes, so they share one easing and one completion. The order is x, z,
    /// time, and all of them are floats, so a forgotten number still compiles once a delay is
    /// given: DOMoveXZ(3f, 1f, 0.5f) means x = 3, z = 1 in half a second, not x = 3 in one second
    /// after a delay.
    /// </summary>
    public static TweenCase DOMoveXZ(this Transform tweenObject, float resultValueX, float resultValueZ, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomPositionXZ(tweenObject, resultValueX, resultValueZ), time, delay, unscaledTime, tweenType);

    public static TweenCase DOMoveXZ(this Component tweenObject, float resultValueX, float resultValueZ, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOMoveXZ(resultValueX, resultValueZ, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Not another name for DOMove: it builds the local-move case, so the value has to be given in
    /// the object's local space. For an object under a moved parent, the same numbers mean a
    /// different place than they do for DOMove.
    /// </summary>
    public static TweenCase DOLocalMove(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLocalMove(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOLocalMove(this Component tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOLocalMove(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Takes the same arguments as DOMoveX, so swapping one for the other compiles without
    /// complaint while the space the number is meant in changes. Check the value as well as the
    /// name when moving a call between the two.
    /// </summary>
    public static TweenCase DOLocalMoveX(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLocalPositionX(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOLocalMoveX(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOLocalMoveX(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// To move along two local axes with different easings, start two of these on the same object.
    /// They finish separately, so a follow-up step belongs on the longer one.
    /// </summary>
    public static TweenCase DOLocalMoveY(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLocalPositionY(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOLocalMoveY(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOLocalMoveY(resultValue, time, delay, unscaledTime, tweenType);

    public static TweenCase DOLocalMoveZ(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLocalPositionZ(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOLocalMoveZ(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOLocalMoveZ(resultValue, time, delay, unscaledTime, tweenType);

    // ---- scale ----

    public static TweenCase DOScale(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomScale(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Takes the three axes separately, for a stretch that is not even. The overloads with a single
    /// float end in the same case, so scaling behaves alike whichever form is called.
    /// </summary>
    public static TweenCase DOScale(this Component tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOScale(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Spreads the number over x, y and z, so DOScale(1.2f, 0.3f) becomes a tween to (1.2, 1.2,
    /// 1.2) in 0.3 seconds. The present scale is not multiplied in here, unlike the size in
    /// DOSizeScale, so repeating the call asks for the same end value again.
    /// </summary>
    public static TweenCase DOScale(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.DOScale(new Vector3(resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Widens the number itself and calls the vector overload directly, passing by the float
    /// overload for Transform. Extra handling added to that overload would therefore not reach
    /// calls made on a component.
    /// </summary>
    public static TweenCase DOScale(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOScale(new Vector3(resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// For a stretch along one axis. The call carries no y or z, so those can be given to tweens of
    /// their own with other times.
    /// </summary>
    public static TweenCase DOScaleX(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomScaleX(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOScaleX(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOScaleX(resultValue, time, delay, unscaledTime, tweenType);

    public static TweenCase DOScaleY(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomScaleY(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOScaleY(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOScaleY(resultValue, time, delay, unscaledTime, tweenType);

    public static TweenCase DOScaleZ(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomScaleZ(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOScaleZ(this Component tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOScaleZ(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>A two-stage pop; its length is the two stage times together.</summary>
    public static TweenCase DOPushScale(this Transform tweenObject, Vector3 firstScale, Vector3 secondScale, float firstScaleTime, float secondScaleTime, Ease.Type firstScaleEasing = Ease.Type.Linear, Ease.Type secondScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomPushScale(tweenObject, firstScale, secondScale, firstScaleTime, secondScaleTime, firstScaleEasing, secondScaleEasing), firstScaleTime + secondScaleTime, delay, unscaledTime, tweenType);

    /// <summary>
    /// There is no argument for the total time, as the Transform overload adds up the two stage
    /// times. The order is both scales, both times, both easings, then the delay, so a delay
    /// without easings has to be passed by name.
    /// </summary>
    public static TweenCase DOPushScale(this Component tweenObject, Vector3 firstScale, Vector3 secondScale, float firstScaleTime, float secondScaleTime, Ease.Type firstScaleEasing = Ease.Type.Linear, Ease.Type secondScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOPushScale(firstScale, secondScale, firstScaleTime, secondScaleTime, firstScaleEasing, secondScaleEasing, delay, unscaledTime, tweenType);

    /// <summary>
    /// Traced with the demo's box: scales 1.4 and 1 become (1.4, 1.4, 1.4) and (1, 1, 1), the
    /// duration is 0.15 + 0.5 = 0.65 and the delay is 0.8. The easings go to the case's constructor
    /// and are not chained, because each belongs to one stage and not to the whole tween.
    /// </summary>
    public static TweenCase DOPushScale(this Transform tweenObject, float firstScale, float secondScale, float firstScaleTime, float secondScaleTime, Ease.Type firstScaleEasing = Ease.Type.Linear, Ease.Type secondScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.DOPushScale(new Vector3(firstScale), new Vector3(secondScale), firstScaleTime, secondScaleTime, firstScaleEasing, secondScaleEasing, delay, unscaledTime, tweenType);

    /// <summary>
    /// The type of the scales picks the overload: two floats come here, two vectors go to the other
    /// one, and a mix does not compile because a float does not convert to Vector3.
    /// </summary>
    public static TweenCase DOPushScale(this Component tweenObject, float firstScale, float secondScale, float firstScaleTime, float secondScaleTime, Ease.Type firstScaleEasing = Ease.Type.Linear, Ease.Type secondScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOPushScale(new Vector3(firstScale), new Vector3(secondScale), firstScaleTime, secondScaleTime, firstScaleEasing, secondScaleEasing, delay, unscaledTime, tweenType);

    /// <summary>Up to <paramref name="maxValue"/> and back to <paramref name="minValue"/>; always in the frame loop.</summary>
    public static TweenCase DOPingPongScale(this Transform tweenObject, float minValue, float maxValue, float time, Ease.Type positiveScaleEasing = Ease.Type.Linear, Ease.Type negativeScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false) =>
        Run(new TweenCaseTransfomPingPongScale(tweenObject, minValue, maxValue, time, positiveScaleEasing, negativeScaleEasing), time, delay, unscaledTime, TweenType.Update);

    /// <summary>
    /// One time covers the way up and the way back, where DOPushScale takes one for each stage. The
    /// Transform overload gives that time both to the case, which has two stages to fit into it,
    /// and to Run as the duration. The two must stay equal, or the stages would no longer match the
    /// length of the tween. No loop can be chosen, so there is no tweenType to forward.
    /// </summary>
    public static TweenCase DOPingPongScale(this Component tweenObject, float minValue, float maxValue, float time, Ease.Type positiveScaleEasing = Ease.Type.Linear, Ease.Type negativeScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false) =>
        tweenObject.Transform.DOPingPongScale(minValue, maxValue, time, positiveScaleEasing, negativeScaleEasing, delay, unscaledTime);

    // ---- rotation ----

    public static TweenCase DORotate(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomRotateAngle(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Angles given as a Vector3 lead to the angle case, while a Quaternion leads to a different
    /// class. Changing the type of the argument therefore changes the code that turns the object,
    /// not only the notation.
    /// </summary>
    public static TweenCase DORotate(this Component tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DORotate(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// A quaternion names an orientation and not a path to it: a turn of 360 degrees and no turn at
    /// all describe the same one. The number of turns can therefore not be asked for through this
    /// overload.
    /// </summary>
    public static TweenCase DORotate(this Transform tweenObject, Quaternion resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomRotateQuaternion(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DORotate(this Component tweenObject, Quaternion resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DORotate(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The local counterpart of the quaternion DORotate, with its own case. For an object under a
    /// turned parent, a rotation read in world space would be the wrong value to pass here.
    /// </summary>
    public static TweenCase DOLocalRotate(this Transform tweenObject, Quaternion resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLocalRotate(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOLocalRotate(this Component tweenObject, Quaternion resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOLocalRotate(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Builds the same case class as DORotateConstant, so a change to that class affects both. The
    /// argument type again decides: a Quaternion goes to TweenCaseTransfomLocalRotate instead.
    /// </summary>
    public static TweenCase DOLocalRotate(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLocalRotateAngle(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOLocalRotate(this Component tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOLocalRotate(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>Turns the local Euler angles to <paramref name="rotationVector"/>, as <see cref="DOLocalRotate(Transform, Vector3, float, float, bool, TweenType)"/>.</summary>
    public static TweenCase DORotateConstant(this Transform tweenObject, Vector3 rotationVector, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLocalRotateAngle(tweenObject, rotationVector), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The vector is a set of angles to reach, not a speed or an amount added every second, because
    /// it ends in the case that DOLocalRotate uses for angles. How fast the object turns follows
    /// from the time: the same angles in half the time mean twice the average speed.
    /// </summary>
    public static TweenCase DORotateConstant(this Component tweenObject, Vector3 rotationVector, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DORotateConstant(rotationVector, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The point is a Vector3 and so a copy of the place at the moment of the call. If it was read
    /// from a moving object, the tween still aims at the old spot; DOBezierFollow and DoFollow take
    /// a Transform for targets that move.
    /// </summary>
    public static TweenCase DOLookAt(this Transform tweenObject, Vector3 point, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLookAt(tweenObject, point), time, delay, unscaledTime, tweenType);

    public static TweenCase DOLookAt(this Component tweenObject, Vector3 point, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOLookAt(point, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The type stands between the point and the time and has no default, so a caller has to choose
    /// one. It goes unread to the case, where the enum is declared, and a new look mode therefore
    /// needs no change here.
    /// </summary>
    public static TweenCase DOLookAt2D(this Transform tweenObject, Vector3 point, TweenCaseTransfomLookAt2D.LookAtType type, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomLookAt2D(tweenObject, point, type), time, delay, unscaledTime, tweenType);

    public static TweenCase DOLookAt2D(this Component tweenObject, Vector3 point, TweenCaseTransfomLookAt2D.LookAtType type, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOLookAt2D(point, type, time, delay, unscaledTime, tweenType);

    // ---- flights, follows, paths, shakes ----

    /// <summary>Flies the object along an arc to <paramref name="resultValue"/>.</summary>
    public static TweenCase DOBezierMove(this Transform tweenObject, Vector3 resultValue, float upOffset, float rightOffset, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseBezierTransfomPosition(tweenObject, resultValue, upOffset, rightOffset), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Both offsets come before the time. The demo's coin passes 1.5f, 0f, 0.9f, which is 1.5 up,
    /// nothing to the right and a flight of 0.9 seconds. As these are plain floats, a call written
    /// in the order of DOMove can compile with its time taken as the upward bend.
    /// </summary>
    public static TweenCase DOBezierMove(this Component tweenObject, Vector3 resultValue, float upOffset, float rightOffset, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOBezierMove(resultValue, upOffset, rightOffset, time, delay, unscaledTime, tweenType);

    /// <summary>Flies the object along an arc onto a target that may move meanwhile; the target must outlive the flight.</summary>
    public static TweenCase DOBezierFollow(this Transform tweenObject, Transform target, float upOffset, float rightOffset, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseBezierTransfomFollow(tweenObject, target, upOffset, rightOffset), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The target goes in as a Transform and not as a position, which lets the case read where it
    /// is during the flight. The length stays fixed by the time argument, so a target that moves
    /// away makes the object fly faster, not longer.
    /// </summary>
    public static TweenCase DOBezierFollow(this Component tweenObject, Transform target, float upOffset, float rightOffset, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOBezierFollow(target, upOffset, rightOffset, time, delay, unscaledTime, tweenType);

    /// <summary>Chases <paramref name="target"/> at <paramref name="speed"/> until within <paramref name="minimumDistance"/>.</summary>
    public static TweenCase DoFollow(this Transform tweenObject, Transform target, float speed, float minimumDistance, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomFollow(tweenObject, target, speed, minimumDistance), float.MaxValue, delay, unscaledTime, tweenType);

    /// <summary>
    /// Takes a speed where other moves take a time. The Transform overload sets the duration to
    /// float.MaxValue, so in practice the clock does not end the chase; the case has to finish
    /// itself once the object is close enough. A target that stays out of reach keeps the tween
    /// going, and code in OnComplete then has to wait as well. WaitForEnd uses the same huge
    /// duration, since the end of a particle system is not known beforehand either.
    /// </summary>
    public static TweenCase DoFollow(this Component tweenObject, Transform target, float speed, float minimumDistance, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DoFollow(target, speed, minimumDistance, delay, unscaledTime, tweenType);

    /// <summary>
    /// The array is passed on without a copy being made here, so leave its points alone until the
    /// tween has ended and do not refill it for another path. One time covers the whole path:
    /// adding a detour without raising the time makes the trip faster on average.
    /// </summary>
    public static TweenCase DoPath(this Transform tweenObject, Vector3[] path, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomDoPath(tweenObject, path), time, delay, unscaledTime, tweenType);

    public static TweenCase DoPath(this Component tweenObject, Vector3[] path, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DoPath(path, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// There is no end value, only a strength and a length, in that order. DOShake(0.2f, 0.5f) asks
    /// for a magnitude of 0.2 over half a second; swapping the two compiles and gives a shorter,
    /// stronger shake.
    /// </summary>
    public static TweenCase DOShake(this Transform tweenObject, float magnitude, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTransfomShake(tweenObject, magnitude), time, delay, unscaledTime, tweenType);

    public static TweenCase DOShake(this Component tweenObject, float magnitude, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.Transform.DOShake(magnitude, time, delay, unscaledTime, tweenType);

    // ---- interface rectangles ----

    public static TweenCase DOAnchoredPosition(this RectTransform tweenObject, Vector2 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseRectTransformAnchoredPosition(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Forwards through RectTransform and not Transform, because the anchored position belongs to
    /// the rectangle. A null graphic throws at this call, before a case exists. The other Graphic
    /// overloads that move or size the rectangle do the same.
    /// </summary>
    public static TweenCase DOAnchoredPosition(this Graphic tweenObject, Vector2 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.RectTransform.DOAnchoredPosition(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// A Vector3 picks the 3D case and a Vector2 the flat one. System.Numerics has no implicit
    /// conversion between the two, so the type of the variable decides alone, and changing that
    /// type in calling code also changes which case runs.
    /// </summary>
    public static TweenCase DOAnchoredPosition(this RectTransform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseRectTransformAnchoredPosition3D(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    public static TweenCase DOAnchoredPosition(this Graphic tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.RectTransform.DOAnchoredPosition(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>Moves to <paramref name="resultValue"/> with the height of the way bent by a curve of the raw progress.</summary>
    public static TweenCase DOAnchoredPositionWithVerticalOffset(this RectTransform tweenObject, Vector2 resultValue, AnimationCurve verticalOffset, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseRectTransformAnchoredPositionWithVerticalOffset(tweenObject, resultValue, verticalOffset), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Shakes the anchored position and not the placement that DOShake works on, so the magnitude
    /// has to be chosen in interface units. A strength tuned for an object in the world does not
    /// carry over.
    /// </summary>
    public static TweenCase DOAnchoredPositionShake(this RectTransform tweenObject, float magnitude, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseRectTransformShake(tweenObject, magnitude), time, delay, unscaledTime, tweenType);

    public static TweenCase DOAnchoredPositionShake(this Graphic tweenObject, float magnitude, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.RectTransform.DOAnchoredPositionShake(magnitude, time, delay, unscaledTime, tweenType);

    /// <summary>Grows or shrinks the rectangle's size by <paramref name="factor"/>.</summary>
    public static TweenCase DOSizeScale(this RectTransform tweenObject, float factor, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseRectTransformSizeScale(tweenObject, tweenObject.SizeDelta * factor), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The factor is applied to SizeDelta at the call, before any delay has passed, so the goal is
    /// fixed from then on. A size of 200 by 100 with factor 1.5 aims at 300 by 150, even if the
    /// size changes during the wait. Calls add up: a second 1.5 after the first has ended aims at
    /// 450 by 225, and the way back to 200 by 100 is then a factor of 1 / 2.25.
    /// </summary>
    public static TweenCase DOSizeScale(this Graphic tweenObject, float factor, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.RectTransform.DOSizeScale(factor, time, delay, unscaledTime, tweenType);

    /// <summary>Sizes the rectangle to x and y of <paramref name="resultValue"/>.</summary>
    public static TweenCase DOSize(this RectTransform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseRectTransformSizeScale(tweenObject, new Vector2(resultValue.X, resultValue.Y)), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Takes a finished size where DOSizeScale takes a factor, and both end in the same case. The z
    /// is dropped, so (300, 150, 9) means 300 by 150. A Vector2 does not convert to the parameter
    /// type, so a caller that has one must widen it first.
    /// </summary>
    public static TweenCase DOSize(this Graphic tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.RectTransform.DOSize(resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Works on the layout element and not on its rectangle, so it states a height for the layout
    /// to use. To set a rectangle's size directly, use DOSize.
    /// </summary>
    public static TweenCase DOPreferredHeight(this LayoutElement tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseLayoutElementPrefferedHeight(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    // ---- graphics, groups, sound, camera, shapes ----

    public static TweenCase DOColor(this Graphic tweenObject, Color resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseGraphicColor(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>Alpha only: the colour itself is left to whoever else sets it.</summary>
    public static TweenCase DOFade(this Graphic tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseGraphicFade(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Extends Image and not Graphic, so a variable typed as Graphic has to be cast before this can
    /// be called. The fill is handed on as given, with no clamping here.
    /// </summary>
    public static TweenCase DOFillAmount(this Image tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseImageFill(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The goal is a whole number, and C# does not turn a float into an int by itself: a computed
    /// size such as 32.5f has to be rounded by the caller before the call compiles.
    /// </summary>
    public static TweenCase DOFontSize(this Text tweenObject, int resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseTextFontSize(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Shares its name with the fade for a Graphic, and the type of the receiver decides which
    /// runs. This one changes the group's own alpha, so the alphas set on single graphics are not
    /// part of the tween.
    /// </summary>
    public static TweenCase DOFade(this CanvasGroup tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseCanvasGroupFade(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Only the volume is tweened. Nothing is attached here to stop the source at the end, so a
    /// caller that fades to 0 and wants the sound stopped adds that with OnComplete.
    /// </summary>
    public static TweenCase DOVolume(this AudioSource tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseAudioSourceVolume(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// The old value is not handed back. To zoom in and out again, read the camera's field of view
    /// before this call and use it as the result of a second tween; reading it later gives a value
    /// from the middle of the zoom.
    /// </summary>
    public static TweenCase DOFieldOfView(this Camera tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseCameraFOV(tweenObject, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>The shape's colour (our material colour); shapes have one colour, whatever the property id.</summary>
    public static TweenCase DOColor(this ShapeRenderer tweenObject, int colorID, Color resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new TweenCaseMaterialColor(tweenObject, colorID, resultValue), time, delay, unscaledTime, tweenType);

    /// <summary>
    /// Fills in MainColorID, a read-only static worked out once from the property name, so the hash
    /// is not computed again for every tween. The second argument picks the overload: a Color comes
    /// here, an int goes to the one that takes an id. The demo's lamp fades back and forth through
    /// this form.
    /// </summary>
    public static TweenCase DOColor(this ShapeRenderer tweenObject, Color resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        tweenObject.DOColor(MainColorID, resultValue, time, delay, unscaledTime, tweenType);

    /// <summary>The id of a shape's main colour property ("_Color").</summary>
    public static readonly int MainColorID = SaveController.GetHash("_Color");

    // ---- waits and actions ----

    /// <summary>Completes once the particle system has nothing left alive.</summary>
    public static TweenCase WaitForEnd(this ParticleSystem particleSystem, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        Run(new ParticleSystemWaitTweenCase(particleSystem), float.MaxValue, delay, unscaledTime, tweenType);

    /// <summary>Calls <paramref name="action"/> with the start value, the result value and the eased progress each pass.</summary>
    public static TweenCase DOAction<T>(this Component tweenObject, TweenCaseAction<T>.TweenAction action, T startValue, T resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        new TweenCaseAction<T>(action, startValue, resultValue).SetDelay(delay).SetTime(time).SetUnscaledMode(unscaledTime).SetType(tweenType).StartTween();
}
