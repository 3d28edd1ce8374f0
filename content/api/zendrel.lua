---@meta
-- The classes bound for the scripts, generated from the bindings when the solution is built: do not edit.

---@class Zendrel
Zendrel = {}

---WeChat's token record for a sign-in code; a field it lacks stays empty.
---@class Access_token
---@field access_token string
---@field expires_in string
---@field openid string
---@field refresh_token string
---@field scope string
---@field unionid string
---@overload fun(): Access_token
Access_token = {}

---@return Access_token
function Access_token.New() end

---The accounts signed in on this machine: a record per account in the stored preferences (the password field a reference into the secure store, so no password is kept in the clear), the index of their game ids, each account's avatar file below "headTexsCache", and all records as one buffer for the sign-in screen. Main thread only.
---@class AccountManager : Behaviour
---@field CachePath string The avatar files' folder, ending in "/".
---@field EntrySize integer Bytes of one entry of GetAllAccounts.
---@field IndexKey string
---@field Instance AccountManager?
---@field RecordKeyPrefix string
---@field ServiceLoginType integer Sign-in through an outside service that supplies the player's picture.
AccountManager = {}

---Every saved account with a readable record, in index order, as 212-byte entries ready to be read.
---@return Zendrel.ByteBuffer
function AccountManager:GetAllAccounts() end

---Calls back with the account's avatar file when it exists and reads as a picture.
---@param gameID integer
---@param lt table?
---@param callback function?
function AccountManager:GetUserHeadTexture(gameID, lt, callback) end

---@param gameID integer
---@return string
function AccountManager:HeadPath(gameID) end

---@param gameID integer
---@return string
function AccountManager.RecordKey(gameID) end

---Removes the account from the index, its record, password and avatar file.
---@param gameID integer
function AccountManager:RemoveAccount(gameID) end

---Writes the picture as the account's avatar file; a failure is logged.
---@param gameID integer
---@param tex Texture2D
function AccountManager:SaveTexture(gameID, tex) end

---Saves the account's record (replacing an earlier one) and adds it to the index; refused with an ArgumentException before anything is saved when a text field holds "/".
---@param gameID integer
---@param loginType integer
---@param score number
---@param account string
---@param password string
---@param nickName string
---@param faceID integer
---@param head Texture2D?
function AccountManager:UpdateAccount(gameID, loginType, score, account, password, nickName, faceID, head) end

---@return integer
function AccountManager:getAccountCount() end

---Hands the animation events bound to HandleEvent to every registered script function.
---@class AnimatorEventHandle : Behaviour
AnimatorEventHandle = {}

function AnimatorEventHandle:ClearHandleEvents() end

---Calls lf(lt, eventName), or lf(eventName) without a table, for every entry in order.
---@param eventName string
function AnimatorEventHandle:HandleEvent(eventName) end

---Adds lf with its table; for a function already there, replaces the table only when isReplace.
---@param lf function
---@param lt table?
---@param isReplace boolean
function AnimatorEventHandle:SetHandleEventFun(lf, lt, isReplace) end

---@class Application
---@field DataPath string
---@field DefaultPersistentDataPath string
---@field IsFocused boolean
---@field PersistentDataPath string
---@field Platform string
---@field StreamingAssetsPath string
---@field TargetFrameRate integer
---@field UrlOpener fun(arg: string): boolean
Application = {}

---@param url string
---@return boolean
function Application.OpenUrl(url) end

function Application.Quit() end

---Reports named events with one text parameter to the install-attribution and analytics service of the deployment settings. The developer key goes with every event and is never shown. Events are sent without confirmation.
---@class AppsFlyerManager : Behaviour
---@field Instance AppsFlyerManager?
---@field appID string The app's package identifier: the setting's, until initSDK reads the package name.
AppsFlyerManager = {}

function AppsFlyerManager:initSDK() end

---@param eventName string
---@param param string
function AppsFlyerManager:sendEvent(eventName, param) end

---@class AssetBundle
---@field IsUnloaded boolean
---@field Name string
---@field Source string
AssetBundle = {}

---@param name string
---@return boolean
function AssetBundle:Contains(name) end

---@return string[]
function AssetBundle:GetAllAssetNames() end

---@param name string
---@return integer?
function AssetBundle:KindOf(name) end

---@param name string
---@param type any
---@return any
---@overload fun(self: AssetBundle, name: string): any
function AssetBundle:LoadAsset(name, type) end

---@param path string
---@param unscramble? (fun(arg: string): string)?
---@return AssetBundle
function AssetBundle.LoadFromFile(path, unscramble) end

---@param path string
---@param unscramble? (fun(arg: string): string)?
---@return AssetBundleCreateRequest
function AssetBundle.LoadFromFileAsync(path, unscramble) end

---@param data string
---@param source? string
---@return AssetBundle
function AssetBundle.LoadFromMemory(data, source) end

---@param data string
---@param source? string
---@return AssetBundleCreateRequest
function AssetBundle.LoadFromMemoryAsync(data, source) end

---@param unloadAllLoadedObjects boolean
function AssetBundle:Unload(unloadAllLoadedObjects) end

---@class AssetBundleCreateRequest
---@field AssetBundle AssetBundle?
---@field Error string?
---@field IsDone boolean
---@field KeepWaiting boolean
---@field Progress number
---@field Source string
---@field Completed LuaEvent
AssetBundleCreateRequest = {}

---The current run's cache of bundles fetched by address (http, https or file). Main thread only.
---@class AssetBundleManager
AssetBundleManager = {}

---Stores the bundle unless the address is stored already.
---@param url string
---@param bundle AssetBundle
function AssetBundleManager.AddAssetBundle(url, bundle) end

---Frees the bundles fetched by DownloadAssetBundle; those added by hand stay.
function AssetBundleManager.DeleteAllAssetBundle() end

---@param url string
function AssetBundleManager.DeleteAssetBundle(url) end

---Fetches the bundle at url unless it is stored; a fetch of the same address in flight is waited for. The bundle's head is undone as for bundle files. A failed fetch clears its in-flight mark, so a later call retries.
---@param url string
---@param level integer
---@return any
function AssetBundleManager.DownloadAssetBundle(url, level) end

---@param url string
---@return AssetBundle?
function AssetBundleManager.GetAssetBundle(url) end

---Closes every stored bundle keeping its assets and forgets them all (the download list stays).
function AssetBundleManager.UnloadAll() end

---@class Atlas
---@field FrameNames any
---@field Name string
---@field Texture Texture2D
---@overload fun(name: string, texture: Texture2D, frames: any): Atlas
Atlas = {}

---@param name string
---@param texture Texture2D
---@param frames any
---@return Atlas
function Atlas.New(name, texture, frames) end

---@param name string
---@return any?
function Atlas:GetFrame(name) end

---@param name string
---@param texture Texture2D
---@param json string
---@return Atlas
function Atlas.Parse(name, texture, json) end

---@class AudioClip
---@field Channels integer
---@field Data number[]
---@field Frequency integer
---@field IsUnloaded boolean
---@field Length number
---@field Name string
---@field Samples integer
---@overload fun(name: string, channels: integer, frequency: integer, data: number[]): AudioClip
AudioClip = {}

---@param name string
---@param channels integer
---@param frequency integer
---@param data number[]
---@return AudioClip
function AudioClip.New(name, channels, frequency, data) end

---@param data string
---@param name string
---@return AudioClip
function AudioClip.Decode(data, name) end

---A component with cached access to the facade and its managers.
---@class Base : Behaviour
Base = {}

---Tells the script table when the object becomes visible or invisible to any camera.
---@class BecameListener : Behaviour
BecameListener = {}

---Calls function(table, args...) when the table is set and holds it; the reference is released after.
---@param function_ string
---@param ... any
function BecameListener:CallLuaTableMethod(function_, ...) end

---@param lt table?
function BecameListener:SetLuaTable(lt) end

---@class Behaviour : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
Behaviour = {}

function Behaviour:CancelInvoke() end

---@param action fun()
---@param delay number
---@return any
function Behaviour:Invoke(action, delay) end

---@param action fun()
---@param delay number
---@param interval number
---@return any
function Behaviour:InvokeRepeating(action, delay, interval) end

---@param routine any
---@return any
function Behaviour:StartCoroutine(routine) end

function Behaviour:StopAllCoroutines() end

---@param coroutine any
function Behaviour:StopCoroutine(coroutine) end

---A stack of page images lying open as a book: dragging a corner of the right page (or the left one) peels the page over with a folded flap, a clipped underside and a shadow; on release the page turns (two pages on) or falls back. All geometry is flat, in the local units of BookPanel (origin at its centre, the spine the vertical line through it). The scripts give the pages, set hooks and may drive every step.
---@class Book : Behaviour
---@field BookPanel UIWidget? The book's rectangle.
---@field ClippingPlane UIPanel? Cuts the turning page along the fold.
---@field EndBottomLeft Vector3
---@field EndBottomRight Vector3
---@field Height number The panel's height.
---@field Left UITexture? The two faces of the page being turned.
---@field LeftNext UITexture? The two pages lying open.
---@field NextPageClip UIPanel? Cuts the page uncovered under the fold.
---@field OnFlip any Listeners called after every completed turn.
---@field Right UITexture? The two faces of the page being turned.
---@field RightNext UITexture? The two pages lying open.
---@field Shadow UITexture? Fold shadows of right-to-left and left-to-right turns.
---@field ShadowLTR UITexture? Fold shadows of right-to-left and left-to-right turns.
---@field TotalPageCount integer The number of pages.
---@field background Texture2D? Shown where no page exists.
---@field bookPages (Texture2D?)[] The pages; page i lies open on the right when currentPage is i.
---@field canvas UIRoot? Its world scale stands for the canvas scale factor at start (1 without one).
---@field currentPage integer The page lying open on the right; the left shows the one before.
---@field enableShadowEffect boolean
---@field interactable boolean
Book = {}

---Starts peeling the left page from its bottom corner; nothing before the first page.
---@param point Vector3
function Book:DragLeftPageToPoint(point) end

---Starts peeling the right page from its bottom corner at point; nothing past the last page.
---@param point Vector3
function Book:DragRightPageToPoint(point) end

---Starts peeling the left page from its top corner.
---@param point Vector3
function Book:DragTopLeftPageToPoint(point) end

---Starts peeling the right page from its top corner.
---@param point Vector3
function Book:DragTopRightPageToPoint(point) end

function Book:OnMouseDragLeftPage() end

function Book:OnMouseDragRightPage() end

function Book:OnMouseDragTopRightPage() end

function Book:OnMouseDragtTopLeftPage() end

function Book:OnMouseRelease() end

---Releases the end hook and clears it.
function Book:ReleaseEndHook() end

---Ends a drag: the page turns when its corner was let go nearer the far corner than its own, else falls back.
function Book:ReleasePage() end

---@param function_ function?
function Book:SetLuaDragFucntion(function_) end

---@param function_ function?
function Book:SetLuaEndFucntion(function_) end

---@param table table?
function Book:SetLuaTable(table) end

---Loads the texture at path of game gameId into page slot index when it arrives; the pages shown are not refreshed.
---@param gameId integer
---@param index integer
---@param path string
function Book:SetSprite(gameId, index, path) end

---Lets the page fall back to where it lay.
function Book:TweenBack() end

---Finishes the turn: the corner goes to the far side and the page turns.
function Book:TweenForward() end

---Moves the corner to to in steps of 0.025 s, then runs onFinish and the end hook.
---@param to Vector3
---@param duration number
---@param onFinish (fun())?
---@return any
function Book:TweenTo(to, duration, onFinish) end

---One step of the follow: the follow point moves towards the pointer and the current turn follows it.
function Book:UpdateBook() end

---@param followLocation Vector3
function Book:UpdateBookLTRToPoint(followLocation) end

---@param followLocation Vector3
function Book:UpdateBookRTLToPoint(followLocation) end

---@param followLocation Vector3
function Book:UpdateBookTOPLTRToPoint(followLocation) end

---@param followLocation Vector3
function Book:UpdateBookTOPRTLToPoint(followLocation) end

---The top-right turn with the corner held by the bottom constraint.
---@param followLocation Vector3
function Book:UpdateBookTOPRTLToPoint2(followLocation) end

---@return integer
function Book:getIntFilpMode() end

---@param value integer
function Book:setIntFilpMode(value) end

---A world point in book space (the panel's local units, z dropped).
---@param world Vector3
---@return Vector3
function Book:transformPoint(world) end

---A button held for PressTime seconds: then the named call LuaCodeName.FuncionName(), once per press.
---@class BtnQRcodeSave : Behaviour
---@field FuncionName string
---@field LuaCodeName string
---@field PressTime number
---@field btnPressRecordTime number
---@field mIsPressed boolean
---@overload fun(): BtnQRcodeSave
BtnQRcodeSave = {}

---@return BtnQRcodeSave
function BtnQRcodeSave.New() end

---@class ByteData
---@field list any
---@overload fun(length: integer): ByteData
ByteData = {}

---@param length integer
---@return ByteData
function ByteData.New(length) end

---@param b integer
function ByteData:PushByte(b) end

---@return string
function ByteData:ToByteArray() end

---@class Camera : Behaviour
---@field BackgroundColor Color
---@field Clear integer
---@field CullingMask integer
---@field Depth number
---@field Far number
---@field FieldOfView number
---@field Near number
---@field OrthographicSize number
---@field OverUI boolean
---@field PixelRect any
---@field Projection integer
---@field View any
---@field Viewport any
---@overload fun(): Camera
Camera = {}

---@return Camera
function Camera.New() end

---@param screenPoint Vector2
---@return any
---@overload fun(self: Camera, screenPoint: Vector3): any
function Camera:ScreenPointToRay(screenPoint) end

---@param screenPoint Vector3
---@return Vector3
function Camera:ScreenToWorldPoint(screenPoint) end

---@param worldPoint Vector3
---@return Vector3
function Camera:WorldToScreenPoint(worldPoint) end

---Saves pictures into the desktop's gallery and reports the saved file's path, or why it failed, as text.
---@class CaptureAndSave : Behaviour
---@field OnError LuaEvent
---@field OnSuccess LuaEvent
---@overload fun(): CaptureAndSave
CaptureAndSave = {}

---@return CaptureAndSave
function CaptureAndSave.New() end

---Writes tex as a JPEG into the gallery.
---@param tex Texture2D
function CaptureAndSave:SaveTextureToGallery(tex) end

---@class Collider : Behaviour
---@field AttachedRigidbody any
---@field IsTrigger boolean
---@field Material any
---@field SharedMaterial any
Collider = {}

---@param ray any
---@param maxDistance number
---@return boolean
---@return any
function Collider:Raycast(ray, maxDistance) end

---@class Collision
---@field Collider Collider
---@field Contacts any[]
---@field RelativeVelocity Vector3
---@field Rigidbody any
---@field SceneObject SceneObject
---@field Transform Transform
Collision = {}

---@class Color
---@field A integer
---@field B integer
---@field Black Color
---@field Blue Color
---@field Cyan Color
---@field G integer
---@field Gray Color
---@field Green Color
---@field Magenta Color
---@field R integer
---@field Red Color
---@field Transparent Color
---@field White Color
---@field Yellow Color
---@overload fun(): Color
---@overload fun(R: integer, G: integer, B: integer, A?: integer): Color
Color = {}

---@return Color
---@overload fun(R: integer, G: integer, B: integer, A?: integer): Color
function Color.New() end

---@return integer
---@return integer
---@return integer
---@return integer
function Color:Deconstruct() end

---@param obj any
---@return boolean
---@overload fun(self: Color, other: Color): boolean
function Color:Equals(obj) end

---@param r number
---@param g number
---@param b number
---@param a? number
---@return Color
function Color.FromFloats(r, g, b, a) end

---@param v Vector4
---@return Color
function Color.FromVector(v) end

---@return integer
function Color:GetHashCode() end

---@param from Color
---@param to Color
---@param t number
---@return Color
function Color.Lerp(from, to, t) end

---@return string
function Color:ToString() end

---@return Vector4
function Color:ToVector() end

---@param alpha integer
---@return Color
function Color:WithAlpha(alpha) end

---@class Component : EngineObject
---@field Name string
---@field SceneObject SceneObject
---@field Tag string
---@field Transform Transform
Component = {}

---@param type any
---@return Component?
function Component:GetComponent(type) end

---@param methodName string
---@param argument? any
---@return boolean
function Component:SendMessage(methodName, argument) end

---Runs an action once after a delay, then destroys its object (SetDestoryAction) or hides it (SetEnabledAction). A new action replaces the pending one.
---@class DelayAction : Behaviour
DelayAction = {}

function DelayAction:CancelAction() end

---Shows the object and, after time seconds, runs the action and destroys the object.
---@param time number
---@param action (fun())?
function DelayAction:SetDestoryAction(time, action) end

---Shows the object and, after time seconds, runs the action and hides the object.
---@param time number
---@param action (fun())?
function DelayAction:SetEnabledAction(time, action) end

---Fonts, atlases and textures by name, so that panels loaded later find those of the loading screen.
---@class DynamicUILoad : Behaviour
---@field Instance DynamicUILoad?
---@overload fun(): DynamicUILoad
DynamicUILoad = {}

---@return DynamicUILoad
function DynamicUILoad.New() end

---@param atlas Atlas?
function DynamicUILoad:AddAtlas(atlas) end

---@param font any
function DynamicUILoad:AddFont(font) end

---@param texture Texture2D?
function DynamicUILoad:AddTexture(texture) end

function DynamicUILoad:Clear() end

---@param name string
---@return Atlas?
function DynamicUILoad:GetAtlas(name) end

---@param name string
---@return any
function DynamicUILoad:GetFont(name) end

---@param name string
---@return Texture2D?
function DynamicUILoad:GetTexture(name) end

---@class EngineObject
---@field InstanceId integer
---@field IsAlive boolean
---@field IsDestroyed boolean
---@field Name string
EngineObject = {}

---@param target EngineObject?
---@param delay? number
function EngineObject.Destroy(target, delay) end

---@param target EngineObject?
function EngineObject.DestroyImmediate(target) end

---@param target EngineObject
function EngineObject.DontDestroyOnLoad(target) end

---@param original SceneObject
---@return SceneObject
---@overload fun(original: SceneObject, parent: Transform?, worldPositionStays?: boolean): SceneObject
function EngineObject.Instantiate(original) end

---@return string
function EngineObject:ToString() end

---Shows a web page (the redemption page or its record) in the web view of this object, over the UI rectangle between two corner objects of the template. The page's messages, and a page sent to the system's browser instead, are told to the script module LuaCodeName ("OnWebMessage"(text), "OnWebViewInBrowser"(url, opened)).
---@class ExchangeWebView : Behaviour
---@field LuaCodeName string The script module told about the page.
---@field ShowDelayFrames integer End-of-frame waits before a requested page is shown.
---@field WebView any The web view of this object.
---@field bottomRight SceneObject?
---@field isShow boolean
---@field mask SceneObject?
---@field show integer
---@field topLeft SceneObject?
ExchangeWebView = {}

---@param url string
function ExchangeWebView:ShowExURL(url) end

---@param url string
function ExchangeWebView:ShowRecordURL(url) end

---Margins from the mask's screen point and box, less the inset at the top and the bottom.
function ExchangeWebView:setWebViewPosition() end

---Margins from the two corner objects' screen points.
function ExchangeWebView:setWebViewPosition2() end

---@class FishUtil
FishUtil = {}

---Turns obj to look along its move from oldPos to newPos, then -90° about its up axis, so that its right side leads; equal positions leave it as it is.
---@param obj SceneObject
---@param oldPos Vector3
---@param newPos Vector3
function FishUtil.Rotaion(obj, oldPos, newPos) end

---A vertical reel of ball sprites (children "AL1_01" to "AL1_011") that spins and settles on a country shown by "AL1_04". StartRotate drops the reel in and spins it blurred, then slows it with sharp sprites to a stop; StopRotate ends it early on the same country.
---@class FootBallItem : Behaviour
---@field IsAudio boolean Whether the reel's ticks sound.
---@field clip AudioClip? The tick.
FootBallItem = {}

---Marks this as the last reel: when it settles, func gets table.
---@param table table?
---@param func function?
function FootBallItem:SetLastBallCallBackFunc(table, func) end

---Spins the reel to the country of id (0 to 13).
---@param id integer
function FootBallItem:StartRotate(id) end

---The drop, the opening ticks and the start of the spin.
---@param id integer
---@return any
function FootBallItem:StartRotateRoutine(id) end

---Ends the spin early: after a few frames the reel rests on the country, without the settle.
function FootBallItem:StopRotate() end

---Waits a few frames, drops the tweens and rests the reel on the country.
---@return any
function FootBallItem:StopRotateRoutine() end

---Builds a table game's screens and effects from its installed package ("Game_" + id below the data folder), keeps the bundles it opened and frees them all when the game is left. Main thread only.
---@class GameResManager : Behaviour
---@field GameEffectParent Transform?
---@field GameUiParent Transform?
---@field Instance GameResManager? The cached instance, else the one found in the scene.
---@field LoadedResList any Relative bundle paths opened for the current game, each once.
GameResManager = {}

---@param url string
function GameResManager:AddGameResURL(url) end

---Makes a copy of the game's template Prefabs/name under the game's UI or effect parent.
---@param gameID integer
---@param name string
---@param isUI boolean
---@param func function?
---@param lt table?
function GameResManager:CreateGameRes(gameID, name, isUI, func, lt) end

---As CreateGameRes for a screen, named newName and placed under parent.
---@param gameID integer
---@param name string
---@param newName string
---@param parent SceneObject?
---@param func function?
---@param lt table?
function GameResManager:CreateGameResToParent(gameID, name, newName, parent, func, lt) end

---@param gameID integer
---@param path string
---@param onLoadComplete (fun(obj: AudioClip?))?
function GameResManager:LoadGameAudioClip(gameID, path, onLoadComplete) end

---@param gameID integer
---@param path string
---@param onLoadComplete (fun(obj: SceneObject?))?
function GameResManager:LoadGameGameobject(gameID, path, onLoadComplete) end

---@param gameID integer
---@param path string
---@param onLoadComplete (fun(obj: Texture2D?))?
function GameResManager:LoadGameTexture(gameID, path, onLoadComplete) end

---Routine: loads the game's texture Textures/texturePath and hands it over.
---@param gameID integer
---@param texturePath string
---@param onComplete (fun(obj: Texture2D?))?
---@return any
function GameResManager:LoadTexture(gameID, texturePath, onComplete) end

---@param gameui SceneObject
---@param effect SceneObject
function GameResManager:SetGameParents(gameui, effect) end

---@param obj SceneObject
---@param materialIndex integer
---@param key string
---@param x number
---@param y number
function GameResManager:SetMaterialOffset(obj, materialIndex, key, x, y) end

---Deletes every bundle opened for the game (bundle, assets and cache entry) and frees unused memory.
function GameResManager:UnLoadAllGameRes() end

---A game tile of the hall. It follows the RES_* notifications of its game: the package download fills the bar over the tile to 80 %, the extraction creeps on by 1 % a second, and once extracted the bar runs to full before the tile starts the game's file update, whose files then fill the bar. Each stage is told to the tile's script table by the function of the same name. The jackpot label, when the tile has one, counts up now and then.
---@class GameSelectItem : Behaviour
---@field CurStatus integer
---@field _curStatus integer
---@field _downProgress number
---@field _downloading boolean The progress display is on; the scripts set it.
---@field _exTimeRecord number
---@field _gameId integer
---@field _loadingPercent UIProgressBar?
---@field downloadFileCount integer
---@field downloadTotalCount integer
---@field mCaiJinLabel Label?
---@field mEndNum integer
---@field mStartNum integer
---@field m_luaTable table?
---@field zipDownloader any
GameSelectItem = {}

---Starts a count-up after 3 to 5 s, then again every 32 to 49 s (both drawn once).
function GameSelectItem:InvokeCall() end

---@param gameId integer
function GameSelectItem:SetGameID(gameId) end

---@param downloading boolean
function GameSelectItem:SetIsDownload(downloading) end

---@param table table?
function GameSelectItem:SetLuaTable(table) end

---The jackpot starts at a random whole number from begin to end − 1 and counts up to endValue.
---@param begin integer
---@param end_ integer
---@param endValue integer
function GameSelectItem:setCaiJinConfig(begin, end_, endValue) end

---Avatar pictures: fetched from web addresses through a file cache emptied at every start ("TextureCache"), a list of picture widgets filled one at a time in list order (ranking lists), and the numbered built-in default avatars ("Head/img_" + (face id + 1)). Main thread only.
---@class HeadManager : Behaviour
---@field DefaultHeadSlots integer
---@field Instance HeadManager? The scene's avatar manager, found on first use in a run.
---@field path string
HeadManager = {}

---@param url string
---@param obj SceneObject
function HeadManager:AddRankHeadInfo(url, obj) end

---Fills the listed widgets in order, one download at a time; an address fetched before is shown at once.
function HeadManager:BeginLoadRankHead() end

---The cache file of an address: the address text's hash, stable within a run.
---@param url string
---@return string
function HeadManager:CacheFile(url) end

function HeadManager:ClearAllHeadTexture() end

---Calls back with the picture at url, from the cache file when this run fetched it before; a failed fetch is logged and calls nothing. userId is not used.
---@param userId integer
---@param url string
---@param lt table?
---@param callback function?
function HeadManager:GetAsyncTexture(userId, url, lt, callback) end

---@return integer
function HeadManager:GetDefaultHeadCount() end

---The built-in avatar of the face id, loaded on first use; null for an id out of range or a missing picture.
---@param faceID integer
---@return Texture2D?
function HeadManager:GetDefaultHeadTexture(faceID) end

---@param userId integer
---@param url string
---@param lt table?
---@param callback function?
function HeadManager:GetUserHeadTexture(userId, url, lt, callback) end

---@param length integer
function HeadManager:SetDefaultHeadLength(length) end

function HeadManager:StopCoroutines() end

function HeadManager:UnLoad() end

---The iOS bridge as a build for another platform has it: the operations keep their names, do nothing (a few log a line) and the queries give fixed answers. Its inbound messages are handled as on iOS.
---@class IOSManager : Behaviour
---@field Instance IOSManager?
---@field audioPath string
---@field latitude number
---@field lbsAddress string
---@field longitude number
---@field mRecordBtn RecordBtn? The voice button that finished recordings go to.
---@field msgFromWeb string The last message of the web that opened the app.
IOSManager = {}

function IOSManager:ActiveInitializeUI() end

---@param rb RecordBtn
function IOSManager:AudioBtnSet(rb) end

---@return boolean
function IOSManager:AudioIsPlaying() end

function IOSManager:AudioRecordCancel() end

function IOSManager:AudioRecordInit() end

---@return boolean
function IOSManager:AudioRecordPerssionCheck() end

---@param audioName string
function IOSManager:AudioRecordPlay(audioName) end

---Writes the voice message to audioPath + "/audio" + audioID + ".amr", replacing the file.
---@param audioData string
---@param audioID integer
function IOSManager:AudioRecordSave(audioData, audioID) end

function IOSManager:AudioRecordStart() end

function IOSManager:AudioRecordStop() end

---@param phoneNumber string
function IOSManager:CallPhone(phoneNumber) end

---@param address string
function IOSManager:GPSAddress(address) end

---@param s string
function IOSManager:GPSLocation(s) end

---@param error string
function IOSManager:GPSLocationError(error) end

---@return integer
function IOSManager:GetAppVersion() end

---@return string
function IOSManager:GetClipData() end

---@return number
function IOSManager:GetLatitude() end

---@return string
function IOSManager:GetLaunchData() end

---@return string
function IOSManager:GetLbsAddress() end

---@return number
function IOSManager:GetLongitude() end

---@return integer
function IOSManager:GetbatteryLevel() end

---Keeps a message of the web that opened the app; WeChat's own ("wx") are ignored.
---@param msg string
function IOSManager:IOSAppMsg(msg) end

---Sends the finished recording's bytes through the voice button; a missing file fails the message.
---@param voicePath string
function IOSManager:IOSAudioRecordResult(voicePath) end

---@param text string
function IOSManager:IOSClipDataToClipboard(text) end

---@param imgpath string
function IOSManager:IOSSelectImgResult(imgpath) end

function IOSManager:IosOnResume() end

---@param scheme string
function IOSManager:OpenAppClient(scheme) end

---@param userId string
---@param strProductId string
---@param url_Notify string
function IOSManager:Purchase(userId, strProductId, url_Notify) end

---@param code string
function IOSManager:ReceiveWechatLoginCode(code) end

---@param appID string
---@param appSecret string
function IOSManager:RegisterWeiXin(appID, appSecret) end

function IOSManager:StartLocation() end

function IOSManager:StartWeiXin() end

---@param image string
---@param scene integer
function IOSManager:WXShareImage(image, scene) end

---@param text string
---@param scene integer
function IOSManager:WXShareText(text, scene) end

---@param title string
---@param desc string
---@param url string
---@param image string
---@param scene integer
function IOSManager:WXShareWebPage(title, desc, url, image, scene) end

function IOSManager:configVerifyCode() end

function IOSManager:configWatchMan() end

function IOSManager:getWatchManToken() end

function IOSManager:initLocation() end

---@param param string
function IOSManager:ios_getGuardianToken(param) end

---@param param string
function IOSManager:ios_getGuardianTokenError(param) end

---@param param string
function IOSManager:ios_initGuardian(param) end

---@param param string
function IOSManager:ios_verifyCodeCloseWindow(param) end

---@param param string
function IOSManager:ios_verifyCodeInitFailed(param) end

---@param param string
function IOSManager:ios_verifyCodeInitFinish(param) end

---@param param string
function IOSManager:ios_verifyCodeNetError(param) end

---@param param string
function IOSManager:ios_verifyCodeValidateFinish(param) end

---@param scheme string
---@return boolean
function IOSManager:isAppInstalled(scheme) end

---@return boolean
function IOSManager:isWXAppInstalled() end

function IOSManager:showVerifyCode() end

function IOSManager:startReview() end

function IOSManager:startSelectImg() end

function IOSManager:unregisterWXApp() end

---Shows the amount typed into the coin input on this object in Chinese numerals below it.
---@class InputValueToChinese : Behaviour
---@field LabelTips Label?
---@field mCoinInput UIInput?
---@overload fun(): InputValueToChinese
InputValueToChinese = {}

---@return InputValueToChinese
function InputValueToChinese.New() end

function InputValueToChinese:InputCoinValueChange() end

---The bridge to the app's native activity: each operation calls the activity method of its name with its arguments; the activity's messages come back by method name with one text (JavaManager.Messages.cs). A failing call raises to the caller of the operation. Main thread only.
---@class JavaManager : Behaviour
---@field IMGSAVE_PATH string "file://" + the persistent data folder, for the scripts.
---@field Instance JavaManager?
---@field audioPath string
---@field latitude number
---@field lbsAddress string
---@field longitude number
---@field mRecordBtn RecordBtn? The voice button that finished recordings go to.
JavaManager = {}

function JavaManager:AddPushReceiver() end

---@param rb RecordBtn
function JavaManager:AudioBtnSet(rb) end

---1 while a voice message plays.
---@return integer
function JavaManager:AudioIsPlaying() end

function JavaManager:AudioRecordCancel() end

---@return boolean
function JavaManager:AudioRecordPerssionCheck() end

---@param audioName string
function JavaManager:AudioRecordPlay(audioName) end

---Sends the finished recording's bytes through the voice button; a missing file fails the message.
---@param voicePath string
function JavaManager:AudioRecordResult(voicePath) end

---@param audioData string
---@param audioID integer
function JavaManager:AudioRecordSave(audioData, audioID) end

function JavaManager:AudioRecordStart() end

function JavaManager:AudioRecordStop() end

---The battery's charge, 0..1: the activity's percentage divided by 100.
---@return number
function JavaManager:BatteryLevel() end

---@return integer
function JavaManager:BatteryState() end

---@param phoneNumber string
function JavaManager:CallPhone(phoneNumber) end

---@param param string
function JavaManager:Captcha_onClose(param) end

---@param param string
function JavaManager:Captcha_onError(param) end

---@param param string
function JavaManager:Captcha_onReady(param) end

---@param param string
function JavaManager:Captcha_onValidate(param) end

---@param param string
function JavaManager:Captcha_onValidate_false(param) end

---@param texts string
function JavaManager:ClipDataToClipboard(texts) end

---Copies the signed-in player's game id.
function JavaManager:ClipUserIDToClipboard() end

---Stores the address and tells the hall, with the last position reported (0 when none).
---@param address string
function JavaManager:GPSAddress(address) end

---"longitude|latitude"; a text of 10 characters or fewer, with one part or with a part that is no number changes nothing.
---@param s string
function JavaManager:GPSLocation(s) end

---@return string
function JavaManager:GetGalleryPath() end

---The version text of the app's own package, cut at the first "|", read as an integer.
---@return integer
function JavaManager:GetIntVersion() end

---@return number
function JavaManager:GetLatitude() end

---@return string
function JavaManager:GetLaunchData() end

---@return string
function JavaManager:GetLbsAddress() end

---@return number
function JavaManager:GetLongitude() end

---@param dataName string
---@return string
function JavaManager:GetMetaData(dataName) end

---@return string
function JavaManager:GetPackagerName() end

---@return string
function JavaManager:GetPhoneIMEI() end

---@return string
function JavaManager:GetTextFromClipboard() end

---@param packageName string
---@return string
function JavaManager:GetVersionInfo(packageName) end

---1 when on Wi-Fi.
---@return integer
function JavaManager:GetWiFiConnect() end

---@param scheme string
function JavaManager:OpenAppClient(scheme) end

function JavaManager:OpenReview() end

---The WeChat app's one-time code: the token exchange runs as a routine on this component.
---@param code string
function JavaManager:ReceiveWechatLoginCode(code) end

---@param filePath string
function JavaManager:RefreshGallery(filePath) end

---@param appID string
---@param appSecret string
function JavaManager:RegisterWeiXin(appID, appSecret) end

---The picture the player picked: the hall is told its path.
---@param imgpath string
function JavaManager:SelectImgResult(imgpath) end

---Starts the WeChat sign-in; the code comes back as the message ReceiveWechatLoginCode.
function JavaManager:StartWeiXin() end

---@param image string
---@param scene integer
function JavaManager:WXShareImage(image, scene) end

---Scene 0 shares to a chat, 1 to the friends' timeline.
---@param text string
---@param scene integer
function JavaManager:WXShareText(text, scene) end

---@param title string
---@param desc string
---@param url string
---@param image string
---@param scene integer
function JavaManager:WXShareWebPage(title, desc, url, image, scene) end

---The token is a secret of the risk service: logged as arrived, never its value.
---@param param string
function JavaManager:WatchMan_GetToken(param) end

---@param param string
function JavaManager:WatchMan_GetTokenError(param) end

---"1" is a network; any other text is none.
---@param isConnect string
function JavaManager:WiFiChange(isConnect) end

---Opens the Alipay app with the order's request.
---@param ainfo any
function JavaManager:aliPay(ainfo) end

function JavaManager:configWatchMan() end

function JavaManager:getWatchManToken() end

function JavaManager:initLocation() end

---@param scheme string
---@return boolean
function JavaManager:isAppInstalled(scheme) end

---@return boolean
function JavaManager:isWXAppInstalled() end

function JavaManager:showVerifyCode() end

---The store's in-app review; the desktop has no store, so the request fails with its code.
function JavaManager:startReview() end

function JavaManager:startSelectImg() end

function JavaManager:unregisterWXApp() end

---Opens the WeChat Pay app with the order's request; the result comes back as PayCallBack.
---@param req any
function JavaManager:weChatPay(req) end

---@class Label : UIWidget
---@field Alignment integer
---@field Font any
---@field FontSize number
---@field LineSpacing number
---@field Overflow integer
---@field PrintedSize Vector2
---@field ResolvedFont any
---@field Text string
---@overload fun(): Label
Label = {}

---@return Label
function Label.New() end

---The scripts' way to the engine's tweens: one per run, made on the first GetInstance. Easing curves go by the numbers of Ease; a number with no curve eases out quadratically.
---@class LeanTweenManager
LeanTweenManager = {}

---@return LeanTweenManager
function LeanTweenManager.GetInstance() end

---@param obj SceneObject
---@param to number
---@param time number
function LeanTweenManager:alpha(obj, to, time) end

---Stops the object's tweens where they stand.
---@param obj SceneObject
function LeanTweenManager:cancel(obj) end

---Moves the object's local position to to over time seconds.
---@param obj SceneObject
---@param to Vector3
---@param time number
---@param easeType integer
function LeanTweenManager:moveLocal(obj, to, time, easeType) end

---Turns the object to local Euler angles to in degrees.
---@param obj SceneObject
---@param to Vector3
---@param time number
function LeanTweenManager:rotateLocal(obj, to, time) end

---@param obj SceneObject
---@param to Vector3
---@param time number
---@param easeType integer
function LeanTweenManager:scale(obj, to, time, easeType) end

---Hands every value from from to to to callOnUpdate, one a frame; the object's destruction ends it.
---@param obj SceneObject?
---@param callOnUpdate fun(obj: number)
---@param from number
---@param to number
---@param time number
function LeanTweenManager:value(obj, callOnUpdate, from, to, time) end

---The loading screen, the game-loading screen, the tip line, the message tip, the countdown box and the three system boxes. The scene sets the references; this component only shows, hides and fills them. Main thread only.
---@class LoadingManager : Behaviour
---@field DownloadedProgress number The ratio last shown for an incremental update.
---@field FileDownloadAllCount integer
---@field FileDownloadCount integer
---@field GameLoadedLabel Label?
---@field GameLoadedProgress UIProgressBar?
---@field Instance LoadingManager?
---@field IsDownloading boolean
---@field KeptGameConfigKey string Stored preference: the last game configuration a signed release named, applied when a later one is refused.
---@field LabelExtract Label?
---@field LoadPercent Label?
---@field LoadedFiels Label?
---@field LoadedProgress UIProgressBar?
---@field LoadingGameUI SceneObject?
---@field LoadingTipsUI SceneObject?
---@field LoadingUI SceneObject?
---@field ReLoaderTipsUI SceneObject?
---@field RyFont any
---@field StageDeadlineSeconds number How long a stage may go without its loading bar advancing by StageProgressStep; a stage without a bar has this long in all.
---@field StageName string? The stage running, null between stages.
---@field StagePassedText string? What the screen says when the stage running has passed its deadline; null when it has not.
---@field SystemBoxUI SceneObject?
---@field SystemBoxUIInput SceneObject?
---@field SystemBoxYesNo SceneObject?
---@field SystemTipsUI SceneObject?
---@field mRetryCount integer
---@field mSaveStr string[] The three suffixes appended in turn to the extraction text.
---@field progressType integer
---@field zipDownloader any
---@field zipDownloading boolean
LoadingManager = {}

---Ends the stage running, if any; its token stays as it was.
function LoadingManager:EndStage() end

---The text of a failure box: the passed deadline when that was the cause, else usual.
---@param usual string
---@return string
function LoadingManager:FailureText(usual) end

function LoadingManager:HideReLoadTips() end

function LoadingManager:InvokeReLoadTime() end

---Applies the local configuration; each "Url" element starts a remote load at once.
---@param text string
function LoadingManager:LoadConfig(text) end

---Fetches the remote game configuration, retrying up to five times in all.
function LoadingManager:LoadGameConfig() end

---Reads the packaged local configuration (plain XML) through a file address.
function LoadingManager:LoadLocalHttpConfig() end

---The desktop form: the local configuration enciphered with the configuration key.
function LoadingManager:LoadPCConfig() end

---Fetches the text at url and calls func with (table, text), or (text) without a table. A failed request never calls it.
---@param url string
---@param table table?
---@param func function?
function LoadingManager:LoadWWWText(url, table, func) end

function LoadingManager:ResetProgressValue() end

---The registered font of the loading screen: that of the game-loading label when it has one.
function LoadingManager:SetFont() end

---@param obj SceneObject
function LoadingManager:SetLoadingTips(obj) end

---@param obj SceneObject
function LoadingManager:SetReLoaderTips(obj) end

---@param obj SceneObject
function LoadingManager:SetSystemBox(obj) end

---@param obj SceneObject
function LoadingManager:SetSystemBoxInput(obj) end

---@param obj SceneObject
function LoadingManager:SetSystemBoxYesNo(obj) end

---@param obj SceneObject
function LoadingManager:SetSystemTips(obj) end

---The confirm/close box with its confirm button reading "Download" (from then on).
---@param text string
---@param sureAction (fun())?
---@param cancelAction (fun())?
function LoadingManager:ShowDownloadBox(text, sureAction, cancelAction) end

---@param show boolean
---@param type integer
function LoadingManager:ShowExtract(show, type) end

---@param show boolean
---@param type integer
function LoadingManager:ShowGameLoading(show, type) end

---@param show boolean
---@param type integer
---@param showLogo boolean
function LoadingManager:ShowLoading(show, type, showLogo) end

---Shows the tip line for time seconds.
---@param show boolean
---@param tips string
---@overload fun(self: LoadingManager, show: boolean, tips: string, time: number)
function LoadingManager:ShowLoadingTips(show, tips) end

---Shows a short message for 2.5 seconds, replacing the one shown.
---@param tips string
function LoadingManager:ShowMsgTips(tips) end

---Shows the countdown box with msg, counting time seconds down.
---@param msg string
---@param time number
function LoadingManager:ShowReLoadTips(msg, time) end

---Shows the confirm/close box; each button runs its action, when given, and closes the box.
---@param show boolean
---@overload fun(self: LoadingManager, text: string, sureAction: (fun())?, cancelAction: (fun())?)
function LoadingManager:ShowSystemBox(show) end

---Shows the input box; confirming hands the entered text to sureAction.
---@param show boolean
---@overload fun(self: LoadingManager, text: string, sureAction: (fun(obj: string))?, cancelAction: (fun())?)
function LoadingManager:ShowSystemBoxInPut(show) end

---@param show boolean
---@overload fun(self: LoadingManager, text: string, sureAction: (fun())?, cancelAction: (fun())?)
function LoadingManager:ShowSystemBoxYesNo(show) end

---What drives the loading screen's progress bar each frame.
---@class LoadingProgressType
---@field DownloadingZip integer
---@field Extract integer
---@field GameLoading integer
---@field None integer
---@field Panel integer
---@field Update integer
LoadingProgressType = {}

---@class Log
---@field MaxMessageLength integer
---@field RelayingOtherThread boolean
---@field Sinks any
---@field EntryReceived LuaEvent
---@field MessageReceived LuaEvent
Log = {}

---@param sink any
function Log.AddSink(sink) end

---@param message string
---@return string
function Log.Bounded(message) end

---@param message string
---@overload fun(exception: any)
---@overload fun(message: string, exception: any)
function Log.Error(message) end

---@param message string
function Log.Info(message) end

---@param sink any
function Log.RemoveSink(sink) end

---@param message string
function Log.Warning(message) end

---Captures the lines the client logs on the main thread into a new file per opening under the persistent data folder's "Logs/", and uploads log files when the scripts or the five-finger gesture ask. Main thread only.
---@class LogManager : Behaviour
---@field Instance LogManager?
---@field IsOpenUploadLog boolean
---@field IsOpenWriteLog boolean
---@field LOG_URL string Base address of the log upload in this run.
---@field UploadPath string
---@field mCurCal integer Uploads confirmed in the current batch.
---@field mUploadCount integer Uploads started in the current batch.
LogManager = {}

---Opens a new log file and starts capturing when writing is on; a file already open is closed first.
function LogManager:Initlize() end

---Uploads every file of the log folder, the current one closed first.
function LogManager:UploadAllLog() end

---Closes the current file, uploads it and goes on in a new one.
function LogManager:UploadCurLog() end

---Uploads the files whose name holds days (a day as "yyyy-MM-dd"). The batch counts every file of the folder, so its success tip shows only when all of them were selected.
---@param days string
function LogManager:UploadDayLog(days) end

---Starts the upload of one file, when uploads are on and the file exists.
---@param filePath string
function LogManager:UploadLog(filePath) end

---Calls the script table's Update every frame.
---@class LuaBaseListener : Behaviour
---@field m_bCallLuaCollision boolean
---@field m_bCallLuaTrigger boolean
LuaBaseListener = {}

---Calls function(table, args...) when the table is set and holds it; the reference is released after.
---@param function_ string
---@param ... any
function LuaBaseListener:CallLuaTableMethod(function_, ...) end

---@param lt table?
function LuaBaseListener:SetLuaTable(lt) end

---Forwards collisions, triggers and (when enabled) frames to the script table.
---@class LuaCollideListener : Behaviour
---@field m_bCallLuaCollision boolean
---@field m_bCallLuaTrigger boolean
---@field m_bCanUpdate boolean
LuaCollideListener = {}

---Calls function(table, args...) when the table is set and holds it; the reference is released after.
---@param function_ string
---@param ... any
function LuaCollideListener:CallLuaTableMethod(function_, ...) end

---@param call boolean
function LuaCollideListener:SetCallLuaCollision(call) end

---@param call boolean
function LuaCollideListener:SetCallLuaTrigger(call) end

---@param lt table?
function LuaCollideListener:SetLuaTable(lt) end

---@param enable boolean
function LuaCollideListener:SetUpdateEnable(enable) end

---A native event as the scripts see it: obj.Changed:Add(fn), obj.Changed:Remove(fn). One instance per target and event, so a handler added through one access is removed through another.
---@class LuaEvent
---@field Count integer
LuaEvent = {}

---@param function_ function
function LuaEvent:Add(function_) end

---Removes the handler added for the same script function; false when there is none.
---@param function_ function
---@return boolean
function LuaEvent:Remove(function_) end

---The native half of the scripts' routines (coroutine.start, wait, step, www, stop): each routine is an engine coroutine on the host behaviour that resumes the script coroutine whenever its wait is over, so stopping the host's coroutines stops the routines.
---@class LuaRoutines
LuaRoutines = {}

---Continues a routine whose first run ended in the wait (kind, value); resume resumes it and returns its next wait, or nothing once it has ended.
---@param resume function
---@param kind string
---@param value any
---@return any
function LuaRoutines:Start(resume, kind, value) end

---@param routine any
function LuaRoutines:Stop(routine) end

---A hand's clip events forwarded to the scripts: each event calls the table's function of the step's name with (the table, the view id), when a table is set and has that function.
---@class MJAnimationLuaEvent : Behaviour
MJAnimationLuaEvent = {}

---Calls the table's function by name with the arguments and no wait for results; nothing without a table or function.
---@param function_ string
---@param ... any
function MJAnimationLuaEvent:CallMethod(function_, ...) end

function MJAnimationLuaEvent:DicesAnimationPlay() end

---@param table table?
---@param viewId integer
function MJAnimationLuaEvent:SetLuaTable(table, viewId) end

---The 3D mahjong table: the seats' animated hands, the scene nodes tiles hang under, the cursors that decide where each seat's next discard, meld, self-drawn tile and flower goes, and the hand actions that carry tiles there. Tiles belong to the scripts; the manager only re-parents and moves them.
---@class MJHandManager : Behaviour
---@field DmBuHuaLength number
---@field DmBuHuaParent Transform?
---@field DmHand SceneObject?
---@field DmHandParent any Each seat's attach points: node name to node of its main hand, the first node of a name winning.
---@field DmLanPaiLength number
---@field DmLanPaiParent Transform?
---@field DmLeftHand SceneObject?
---@field Frictionforce any
---@field Instance MJHandManager?
---@field IsShowTestGUI boolean Shows the panel of test buttons that act out every action with clones of "TestMJ".
---@field JGLanPaiLength number
---@field LanPaiDirection integer
---@field LanPaiMjList any
---@field LanPaiMjVet3 any
---@field LanPaiPos integer
---@field LanPaiType integer
---@field LeftBuHuaLength number
---@field LeftBuHuaParent Transform?
---@field LeftHand SceneObject?
---@field LeftHandParent any Each seat's attach points: node name to node of its main hand, the first node of a name winning.
---@field LeftLanPaiLength number
---@field LeftLanPaiParent Transform?
---@field LeftLeftHand SceneObject?
---@field MyBuHuaLength number
---@field MyBuHuaParent Transform?
---@field MyLanPaiLength number
---@field MyLanPaiParent Transform?
---@field RightBuHuaLength number
---@field RightBuHuaParent Transform?
---@field RightHand SceneObject?
---@field RightHandParent any Each seat's attach points: node name to node of its main hand, the first node of a name winning.
---@field RightLanPaiLength number
---@field RightLanPaiParent Transform?
---@field RightLeftHand SceneObject?
---@field SelfHand SceneObject?
---@field SelfHandParent any Each seat's attach points: node name to node of its main hand, the first node of a name winning.
---@field SelfLeftHand SceneObject?
---@field TestMJ SceneObject? The tile "TestMJ" under the manager, used by the test panel.
---@field ZiMoDirection integer
---@field ZiMoObject SceneObject?
---@field ZiMoPos Vector3
---@field _diceEulerAngles Vector3[] The rotation that shows each die face, index face - 1.
---@field _diceNumber1 integer
---@field _diceNumber2 integer
---@field _handTemplates any Main hand for the gender flag true, main hand for false, left hand for true, left hand for false.
---@field _outDirection integer
---@field _outMj SceneObject?
---@field _outMjPos Vector3
---@field dmOutMjCount integer
---@field dmOutMjParent Transform?
---@field dmTuiPaiList any
---@field leftOutMjCount integer
---@field leftOutMjParent Transform?
---@field leftTuiPaiList any
---@field rightOutMjCount integer
---@field rightOutMjParent Transform?
---@field rightTuiPaiList any
---@field selfOutMjCount integer
---@field selfOutMjParent Transform?
---@field selfTuiPaiList any
---@field testValueX number
---@field testValueY number
---@field testValueZ number
MJHandManager = {}

---@param viewId integer
---@param tiles any
function MJHandManager:CardPushGuaZai(viewId, tiles) end

---Destroys the seat's main hand, then its left hand; a seat without hands is left alone.
---@param viewId integer
function MJHandManager:DestroyUserHand(viewId) end

---Turns each die to show its value and throws them.
function MJHandManager:DicesAnimationPlay() end

---@param tile SceneObject
function MJHandManager:DmUserOutMj(tile) end

---Pushes down the winning hand given in hand order: a table of tiles or one of the seats' tile lists.
---@param viewId integer
---@param tiles any
---@param sex boolean
function MJHandManager:HuPaiTuiPai(viewId, tiles, sex) end

---Creates the seat's main and left hand from the templates of the gender flag; earlier hands stay.
---@param viewId integer
---@param sex boolean
function MJHandManager:InitUserHand(viewId, sex) end

---The meld's attach step: its tiles hang in the hand, keeping their turn (a face-down tile stays so), and show.
function MJHandManager:LanPaiGuaZai() end

---The meld's detach step: each tile back under the seat's meld row at its recorded place, turned as the clip left it.
function MJHandManager:LanPaiXieZai() end

---@param tile SceneObject
function MJHandManager:LeftUserOutMj(tile) end

---The flower's detach step: the tile under the seat's flower row at its place.
---@param viewId integer
---@param position Vector3
---@param tile SceneObject
function MJHandManager:OutHuaPaiXieZai(viewId, position, tile) end

---The discard's detach step: the tile lies in its slot, turned to face its seat.
function MJHandManager:OutMjXieZai() end

---Keeps the dice values and has the seat's hand press the dice button.
---@param viewId integer
---@param dice1 integer
---@param dice2 integer
function MJHandManager:PlayDiceAnimation(viewId, dice1, dice2) end

---@param viewId integer
---@param tiles table
---@param count integer
---@param targetViewId integer
function MJHandManager:RecoverEat(viewId, tiles, count, targetViewId) end

---A concealed kong lies face down.
---@param viewId integer
---@param tiles table
---@param count integer
---@param faceDown boolean
---@param targetViewId integer
function MJHandManager:RecoverGang(viewId, tiles, count, faceDown, targetViewId) end

---@param viewId integer
---@param tiles table
---@param count integer
function MJHandManager:RecoverHua(viewId, tiles, count) end

---The pung face up, then the last tile on its middle one.
---@param viewId integer
---@param tiles table
---@param count integer
---@param targetViewId integer
function MJHandManager:RecoverJianGang(viewId, tiles, count, targetViewId) end

---@param viewId integer
---@param tiles table
---@param count integer
---@param targetViewId integer
function MJHandManager:RecoverPeng(viewId, tiles, count, targetViewId) end

---@param tile SceneObject
function MJHandManager:RightUserOutMj(tile) end

---@param tile SceneObject
function MJHandManager:SelfUserOutMj(tile) end

---@param viewId integer
---@param tiles any
function MJHandManager:WinCardXieZai(viewId, tiles) end

function MJHandManager:ZMMaoYan() end

---The self-drawn tile's detach step: under the seat's meld row at its recorded place.
function MJHandManager:ZMXieZai() end

---Every counter and cursor back to the start of a game; hands and the scripts' lists stay.
function MJHandManager:resetGameVariables() end

---Sets the seat's discard count (a negative count becomes 0); the next discard takes that slot.
---@param viewId integer
---@param count integer
function MJHandManager:setOutMjCount(viewId, count) end

---@param viewId integer
---@param tiles table
---@param count integer
---@param targetViewId integer
function MJHandManager:showEat(viewId, tiles, count, targetViewId) end

---A kong; a concealed one lies face down.
---@param viewId integer
---@param tiles table
---@param count integer
---@param faceDown boolean
---@param targetViewId integer
function MJHandManager:showGang(viewId, tiles, count, faceDown, targetViewId) end

---Sets entry 1, a flower tile, aside in the seat's flower row, carried by the hand.
---@param viewId integer
---@param tiles table
---@param count integer
function MJHandManager:showHua(viewId, tiles, count) end

---Pushes down entries 1 to count, the winning hand in hand order.
---@param viewId integer
---@param tiles table
---@param count integer
---@param sex boolean
function MJHandManager:showHupai(viewId, tiles, count, sex) end

---The fourth tile (entry 4) onto the pung's middle tile.
---@param viewId integer
---@param tiles table
---@param count integer
---@param targetViewId integer
function MJHandManager:showJianGang(viewId, tiles, count, targetViewId) end

---@param viewId integer
---@param tiles table
---@param count integer
---@param targetViewId integer
function MJHandManager:showPeng(viewId, tiles, count, targetViewId) end

---Shows entry 1, the self-drawn winning tile, carried by the hand to the seat's meld row.
---@param viewId integer
---@param tiles table
---@param count integer
function MJHandManager:showZiMoZaPai(viewId, tiles, count) end

---@param viewId integer
function MJHandManager:subOutMjCount(viewId) end

---Base of the managers registered with the facade.
---@class Manager : Base
Manager = {}

---@class Material
---@field Color Color
---@field ColorName string
---@field GeometryQueue integer
---@field GrabDownsample integer
---@field GrabTextureName string
---@field MainTexture any
---@field MainTexture2D Texture2D?
---@field MainTextureName string
---@field RenderQueue integer
---@field Shader Shader?
---@field ShaderName string
---@field TargetSizeName string
---@field TextureOffset Vector2
---@field TextureScale Vector2
---@field TransparentQueue integer
---@field WidgetRectName string
---@overload fun(shaderName?: string): Material
Material = {}

---@param shaderName? string
---@return Material
function Material.New(shaderName) end

---@return Material
function Material:Clone() end

---@param name string
---@return Color
function Material:GetColor(name) end

---@param name string
---@return number
function Material:GetFloat(name) end

---@param name string
---@return Matrix4x4
function Material:GetMatrix(name) end

---@param name string
---@return any
function Material:GetTexture(name) end

---@param name string
---@return Texture2D?
function Material:GetTexture2D(name) end

---@param name string
---@return Vector2
function Material:GetTextureOffset(name) end

---@param name string
---@return Vector2
function Material:GetTextureScale(name) end

---@param name string
---@return Vector4
function Material:GetVector(name) end

---@param name string
---@return boolean
function Material:HasProperty(name) end

---@param name string
---@param value Color
function Material:SetColor(name, value) end

---@param name string
---@param value number
function Material:SetFloat(name, value) end

---@param name string
---@param value Matrix4x4
function Material:SetMatrix(name, value) end

---@param name string
---@param value any
---@overload fun(self: Material, name: string, value: Texture2D?)
function Material:SetTexture(name, value) end

---@param name string
---@param value Vector2
function Material:SetTextureOffset(name, value) end

---@param name string
---@param value Vector2
function Material:SetTextureScale(name, value) end

---@param name string
---@param value Vector4
function Material:SetVector(name, value) end

---@class Matrix4x4
---@field Identity Matrix4x4
---@field IsIdentity boolean
---@field M11 number
---@field M12 number
---@field M13 number
---@field M14 number
---@field M21 number
---@field M22 number
---@field M23 number
---@field M24 number
---@field M31 number
---@field M32 number
---@field M33 number
---@field M34 number
---@field M41 number
---@field M42 number
---@field M43 number
---@field M44 number
---@field Translation Vector3
---@field W Vector4
---@field X Vector4
---@field Y Vector4
---@field Z Vector4
---@overload fun(): Matrix4x4
---@overload fun(value: any): Matrix4x4
---@overload fun(m11: number, m12: number, m13: number, m14: number, m21: number, m22: number, m23: number, m24: number, m31: number, m32: number, m33: number, m34: number, m41: number, m42: number, m43: number, m44: number): Matrix4x4
Matrix4x4 = {}

---@return Matrix4x4
---@overload fun(value: any): Matrix4x4
---@overload fun(m11: number, m12: number, m13: number, m14: number, m21: number, m22: number, m23: number, m24: number, m31: number, m32: number, m33: number, m34: number, m41: number, m42: number, m43: number, m44: number): Matrix4x4
function Matrix4x4.New() end

---@param value1 Matrix4x4
---@param value2 Matrix4x4
---@return Matrix4x4
function Matrix4x4.Add(value1, value2) end

---@param value number
---@return Matrix4x4
---@overload fun(value: any): Matrix4x4
---@overload fun(value: Vector4): Matrix4x4
---@overload fun(x: Vector4, y: Vector4, z: Vector4, w: Vector4): Matrix4x4
---@overload fun(m11: number, m12: number, m13: number, m14: number, m21: number, m22: number, m23: number, m24: number, m31: number, m32: number, m33: number, m34: number, m41: number, m42: number, m43: number, m44: number): Matrix4x4
function Matrix4x4.Create(value) end

---@param objectPosition Vector3
---@param cameraPosition Vector3
---@param cameraUpVector Vector3
---@param cameraForwardVector Vector3
---@return Matrix4x4
function Matrix4x4.CreateBillboard(objectPosition, cameraPosition, cameraUpVector, cameraForwardVector) end

---@param objectPosition Vector3
---@param cameraPosition Vector3
---@param cameraUpVector Vector3
---@param cameraForwardVector Vector3
---@return Matrix4x4
function Matrix4x4.CreateBillboardLeftHanded(objectPosition, cameraPosition, cameraUpVector, cameraForwardVector) end

---@param objectPosition Vector3
---@param cameraPosition Vector3
---@param rotateAxis Vector3
---@param cameraForwardVector Vector3
---@param objectForwardVector Vector3
---@return Matrix4x4
function Matrix4x4.CreateConstrainedBillboard(objectPosition, cameraPosition, rotateAxis, cameraForwardVector, objectForwardVector) end

---@param objectPosition Vector3
---@param cameraPosition Vector3
---@param rotateAxis Vector3
---@param cameraForwardVector Vector3
---@param objectForwardVector Vector3
---@return Matrix4x4
function Matrix4x4.CreateConstrainedBillboardLeftHanded(objectPosition, cameraPosition, rotateAxis, cameraForwardVector, objectForwardVector) end

---@param axis Vector3
---@param angle number
---@return Matrix4x4
function Matrix4x4.CreateFromAxisAngle(axis, angle) end

---@param quaternion Quaternion
---@return Matrix4x4
function Matrix4x4.CreateFromQuaternion(quaternion) end

---@param yaw number
---@param pitch number
---@param roll number
---@return Matrix4x4
function Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll) end

---@param cameraPosition Vector3
---@param cameraTarget Vector3
---@param cameraUpVector Vector3
---@return Matrix4x4
function Matrix4x4.CreateLookAt(cameraPosition, cameraTarget, cameraUpVector) end

---@param cameraPosition Vector3
---@param cameraTarget Vector3
---@param cameraUpVector Vector3
---@return Matrix4x4
function Matrix4x4.CreateLookAtLeftHanded(cameraPosition, cameraTarget, cameraUpVector) end

---@param cameraPosition Vector3
---@param cameraDirection Vector3
---@param cameraUpVector Vector3
---@return Matrix4x4
function Matrix4x4.CreateLookTo(cameraPosition, cameraDirection, cameraUpVector) end

---@param cameraPosition Vector3
---@param cameraDirection Vector3
---@param cameraUpVector Vector3
---@return Matrix4x4
function Matrix4x4.CreateLookToLeftHanded(cameraPosition, cameraDirection, cameraUpVector) end

---@param width number
---@param height number
---@param zNearPlane number
---@param zFarPlane number
---@return Matrix4x4
function Matrix4x4.CreateOrthographic(width, height, zNearPlane, zFarPlane) end

---@param width number
---@param height number
---@param zNearPlane number
---@param zFarPlane number
---@return Matrix4x4
function Matrix4x4.CreateOrthographicLeftHanded(width, height, zNearPlane, zFarPlane) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param zNearPlane number
---@param zFarPlane number
---@return Matrix4x4
function Matrix4x4.CreateOrthographicOffCenter(left, right, bottom, top, zNearPlane, zFarPlane) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param zNearPlane number
---@param zFarPlane number
---@return Matrix4x4
function Matrix4x4.CreateOrthographicOffCenterLeftHanded(left, right, bottom, top, zNearPlane, zFarPlane) end

---@param width number
---@param height number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Matrix4x4
function Matrix4x4.CreatePerspective(width, height, nearPlaneDistance, farPlaneDistance) end

---@param fieldOfView number
---@param aspectRatio number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Matrix4x4
function Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView, aspectRatio, nearPlaneDistance, farPlaneDistance) end

---@param fieldOfView number
---@param aspectRatio number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Matrix4x4
function Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView, aspectRatio, nearPlaneDistance, farPlaneDistance) end

---@param width number
---@param height number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Matrix4x4
function Matrix4x4.CreatePerspectiveLeftHanded(width, height, nearPlaneDistance, farPlaneDistance) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Matrix4x4
function Matrix4x4.CreatePerspectiveOffCenter(left, right, bottom, top, nearPlaneDistance, farPlaneDistance) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param nearPlaneDistance number
---@param farPlaneDistance number
---@return Matrix4x4
function Matrix4x4.CreatePerspectiveOffCenterLeftHanded(left, right, bottom, top, nearPlaneDistance, farPlaneDistance) end

---@param value any
---@return Matrix4x4
function Matrix4x4.CreateReflection(value) end

---@param radians number
---@return Matrix4x4
---@overload fun(radians: number, centerPoint: Vector3): Matrix4x4
function Matrix4x4.CreateRotationX(radians) end

---@param radians number
---@return Matrix4x4
---@overload fun(radians: number, centerPoint: Vector3): Matrix4x4
function Matrix4x4.CreateRotationY(radians) end

---@param radians number
---@return Matrix4x4
---@overload fun(radians: number, centerPoint: Vector3): Matrix4x4
function Matrix4x4.CreateRotationZ(radians) end

---@param scales Vector3
---@return Matrix4x4
---@overload fun(scales: Vector3, centerPoint: Vector3): Matrix4x4
---@overload fun(scale: number): Matrix4x4
---@overload fun(scale: number, centerPoint: Vector3): Matrix4x4
---@overload fun(xScale: number, yScale: number, zScale: number): Matrix4x4
---@overload fun(xScale: number, yScale: number, zScale: number, centerPoint: Vector3): Matrix4x4
function Matrix4x4.CreateScale(scales) end

---@param lightDirection Vector3
---@param plane any
---@return Matrix4x4
function Matrix4x4.CreateShadow(lightDirection, plane) end

---@param position Vector3
---@return Matrix4x4
---@overload fun(xPosition: number, yPosition: number, zPosition: number): Matrix4x4
function Matrix4x4.CreateTranslation(position) end

---@param x number
---@param y number
---@param width number
---@param height number
---@param minDepth number
---@param maxDepth number
---@return Matrix4x4
function Matrix4x4.CreateViewport(x, y, width, height, minDepth, maxDepth) end

---@param x number
---@param y number
---@param width number
---@param height number
---@param minDepth number
---@param maxDepth number
---@return Matrix4x4
function Matrix4x4.CreateViewportLeftHanded(x, y, width, height, minDepth, maxDepth) end

---@param position Vector3
---@param forward Vector3
---@param up Vector3
---@return Matrix4x4
function Matrix4x4.CreateWorld(position, forward, up) end

---@param matrix Matrix4x4
---@return boolean
---@return Vector3
---@return Quaternion
---@return Vector3
function Matrix4x4.Decompose(matrix) end

---@param other Matrix4x4
---@return boolean
---@overload fun(self: Matrix4x4, obj: any): boolean
function Matrix4x4:Equals(other) end

---@return number
function Matrix4x4:GetDeterminant() end

---@param row integer
---@param column integer
---@return number
function Matrix4x4:GetElement(row, column) end

---@return integer
function Matrix4x4:GetHashCode() end

---@param index integer
---@return Vector4
function Matrix4x4:GetRow(index) end

---@param matrix Matrix4x4
---@return boolean
---@return Matrix4x4
function Matrix4x4.Invert(matrix) end

---@param matrix1 Matrix4x4
---@param matrix2 Matrix4x4
---@param amount number
---@return Matrix4x4
function Matrix4x4.Lerp(matrix1, matrix2, amount) end

---@param value1 Matrix4x4
---@param value2 Matrix4x4
---@return Matrix4x4
---@overload fun(value1: Matrix4x4, value2: number): Matrix4x4
function Matrix4x4.Multiply(value1, value2) end

---@param value Matrix4x4
---@return Matrix4x4
function Matrix4x4.Negate(value) end

---@param value1 Matrix4x4
---@param value2 Matrix4x4
---@return Matrix4x4
function Matrix4x4.Subtract(value1, value2) end

---@return string
function Matrix4x4:ToString() end

---@param value Matrix4x4
---@param rotation Quaternion
---@return Matrix4x4
function Matrix4x4.Transform(value, rotation) end

---@param matrix Matrix4x4
---@return Matrix4x4
function Matrix4x4.Transpose(matrix) end

---@param row integer
---@param column integer
---@param value number
---@return Matrix4x4
function Matrix4x4:WithElement(row, column, value) end

---@param index integer
---@param value Vector4
---@return Matrix4x4
function Matrix4x4:WithRow(index, value) end

---The signed-in player's record: the ids the scripts set at sign-in, the WeChat profile and the device's identities.
---@class MyUserInfo : Behaviour
---@field Instance MyUserInfo?
---@field dwGameID integer The id the player is shown and known by in the games.
---@field dwUserID integer
---@field editorUdid string The device identifier used where the editor stands in for a device.
---@field sdkInfo_HeadTexture Texture2D? The player's picture from an outside sign-in service, once it arrived.
---@field sdkInfo_city string
---@field sdkInfo_country string
---@field sdkInfo_headimgurl string
---@field sdkInfo_language string
---@field sdkInfo_nickname string
---@field sdkInfo_openID string
---@field sdkInfo_openid string
---@field sdkInfo_province string
---@field sdkInfo_refresh_token string
---@field sdkInfo_sex string
---@field sdkInfo_token string
---@field sdkInfo_unionid string
---@field sdkInfo_userID string
MyUserInfo = {}

function MyUserInfo:ApplicationQuit() end

---Forgets the signed-in player: ids 0, no picture, every profile text empty.
function MyUserInfo:DataClear() end

---@return string
function MyUserInfo:GetEditorUdid() end

---The physical address of the first network interface named "en0" or having one; empty when none has.
---@return string
function MyUserInfo:GetMacAddress() end

---The device's identifier, stable for this data folder.
---@return string
function MyUserInfo:GetSysemUdid() end

---Copies the WeChat profile; its privilege list lands in sdkInfo_language.
---@param wxInfo WXuserInfo
function MyUserInfo:SetSDKInfo(wxInfo) end

---The link to the chat server. Packets with main command 0 or sub command 1 reach no script; the others go to NetFServer.HandleData. Loss detection and the 23-second heartbeat watch run once the scripts report their chat login (LoginComplete) or set IsActiveSocket.
---@class NetFServer : Behaviour
---@field Connected boolean True while the socket is connected and its stream has not ended.
---@field Instance NetFServer?
---@field IsActiveSocket boolean Whether loss detection runs; turning it off cancels a pending delayed reconnect.
---@field MAX_SIZE integer
---@field mConnectTime number Delay in seconds of InvokeReConnect.
---@field mHeartCheckTime number Seconds without any received packet before the connection counts as dead.
---@field mIsOpenHeartCheck boolean
---@field ConnectCompleted LuaEvent Raised on the main thread once the validation packet and the login are on their way.
---@field ReceiveMessageCompleted LuaEvent Declared for scripts; never raised.
---@field SendMessageCompleted LuaEvent Raised on the main thread after each completed send, with the bytes sent.
---@overload fun(): NetFServer
NetFServer = {}

---@return NetFServer
function NetFServer.New() end

---Maps the plain validation packet, puts the platform bytes after its header and sends it.
---@param sendBuffer string
function NetFServer:Async_FirstSend(sendBuffer) end

---Maps a plain packet and sends it; dropped silently while there is no connection.
---@param sendBuffer string
function NetFServer:Async_Send(sendBuffer) end

---Calls the script function of this link's module.
---@param func string
---@param args any[]?
---@return any[]?
function NetFServer:CallMethod(func, args) end

function NetFServer:CancelNetReConnect() end

---Closes and forgets the socket; received bytes and undrained packets are dropped.
function NetFServer:CloseServerSocket() end

---Opens a new connection and sends the login; loss detection stays as it was.
---@param mainId integer
---@param assistantID integer
---@param buffer Zendrel.ByteBuffer
function NetFServer:ConnectAndSend(mainId, assistantID, buffer) end

---Calls the script function disconnect once after mConnectTime seconds; a pending call is replaced.
function NetFServer:InvokeReConnect() end

---False for no socket, or when the peer has closed (readable with nothing to read); else its connected state.
---@param s any
---@return boolean
function NetFServer.IsSocketConnected(s) end

---The scripts' chat login succeeded: the link is watched from now on.
function NetFServer:LoginComplete() end

function NetFServer:ResetHeartTime() end

---Sends a header-only packet; uCheck is not used.
---@param mainId integer
---@param assistantID integer
---@param uCheck integer
---@overload fun(self: NetFServer, mainMsg: string, mainId: integer, assistantID: integer)
---@overload fun(self: NetFServer, mainId: integer, assistantID: integer)
function NetFServer:SendData(mainId, assistantID, uCheck) end

---Sends one command with buffer's bytes as body; the buffer stays open.
---@param mainId integer
---@param assistantID integer
---@param buffer Zendrel.ByteBuffer
function NetFServer:SendMessage(mainId, assistantID, buffer) end

function NetFServer:SendTCP_Validate() end

---The link to the game server. Every received packet but the heartbeat goes to the script function NetGServer.HandleData; while the player is at a table (IsInGameScene) a lost connection or a silent server is reported to NetGServer.disconnect.
---@class NetGServer : Behaviour
---@field Connected boolean True while the socket is connected and its stream has not ended.
---@field Instance NetGServer?
---@field IsInGameScene boolean Turns loss detection on or off; turning it on cancels a pending delayed reconnect.
---@field MAX_SIZE integer
---@field WillEnterRoomID integer Stored for the scripts.
---@field mConnectTime number Delay in seconds of InvokeReConnect.
---@field mHeartCheckTime number Seconds without any received packet before the connection counts as dead.
---@field mIsOpenHeartCheck boolean
---@field ConnectCompleted LuaEvent Raised on the main thread once the validation packet and the login are on their way.
---@field ReceiveMessageCompleted LuaEvent Declared for scripts; never raised.
---@field SendMessageCompleted LuaEvent Raised on the main thread after each completed send, with the bytes sent.
---@overload fun(): NetGServer
NetGServer = {}

---@return NetGServer
function NetGServer.New() end

---Maps the plain validation packet, puts the platform bytes after its header and sends it.
---@param sendBuffer string
function NetGServer:Async_FirstSend(sendBuffer) end

---Maps a plain packet and sends it; dropped silently while there is no connection.
---@param sendBuffer string
function NetGServer:Async_Send(sendBuffer) end

---Calls the script function of this link's module.
---@param func string
---@param args any[]?
---@return any[]?
function NetGServer:CallMethod(func, args) end

function NetGServer:CancelNetReConnect() end

---@param connected boolean
function NetGServer:CheckNetworkState(connected) end

---Closes and forgets the socket; received bytes and undrained packets are dropped.
function NetGServer:CloseServerSocket() end

---Closes any earlier connection and stops watching; then connects as every link does.
---@param mainId integer
---@param assistantID integer
---@param buffer Zendrel.ByteBuffer
function NetGServer:ConnectAndSend(mainId, assistantID, buffer) end

---Calls the script function disconnect once after mConnectTime seconds; a pending call is replaced.
function NetGServer:InvokeReConnect() end

---False for no socket, or when the peer has closed (readable with nothing to read); else its connected state.
---@param s any
---@return boolean
function NetGServer.IsSocketConnected(s) end

function NetGServer:ResetHeartTime() end

---Sends one command with buffer's bytes as body, then closes buffer.
---@param mainId integer
---@param assistantID integer
---@param buffer Zendrel.ByteBuffer
function NetGServer:SendCMD(mainId, assistantID, buffer) end

---@param mainId integer
---@param assistantID integer
function NetGServer:SendCMDOnly(mainId, assistantID) end

---Sends one command with mainMsg as body.
---@param mainMsg string
---@param mainId integer
---@param assistantID integer
---@overload fun(self: NetGServer, mainId: integer, assistantID: integer)
function NetGServer:SendData(mainMsg, mainId, assistantID) end

function NetGServer:SendTCP_Validate() end

---The link to the Z server: no loss detection and no heartbeat watch. Packets with main command 0 or sub command 1 reach no script; the others go to NetZServer.HandleData. ConnectCompleted comes before the login.
---@class NetZServer : Behaviour
---@field Connected boolean True while the socket is connected and its stream has not ended.
---@field Instance NetZServer?
---@field MAX_SIZE integer
---@field ConnectCompleted LuaEvent Raised on the main thread once the validation packet and the login are on their way.
---@field ReceiveMessageCompleted LuaEvent Declared for scripts; never raised.
---@field SendMessageCompleted LuaEvent Raised on the main thread after each completed send, with the bytes sent.
---@overload fun(): NetZServer
NetZServer = {}

---@return NetZServer
function NetZServer.New() end

---Maps the plain validation packet, puts the platform bytes after its header and sends it.
---@param sendBuffer string
function NetZServer:Async_FirstSend(sendBuffer) end

---Maps a plain packet and sends it; dropped silently while there is no connection.
---@param sendBuffer string
function NetZServer:Async_Send(sendBuffer) end

---Calls the script function of this link's module.
---@param func string
---@param args any[]?
---@return any[]?
function NetZServer:CallMethod(func, args) end

---Closes and forgets the socket; received bytes and undrained packets are dropped.
function NetZServer:CloseServerSocket() end

---Closes any previous connection, opens a new one and sends the login.
---@param mainId integer
---@param assistantID integer
---@param buffer Zendrel.ByteBuffer
function NetZServer:ConnectAndSend(mainId, assistantID, buffer) end

---False for no socket, or when the peer has closed (readable with nothing to read); else its connected state.
---@param s any
---@return boolean
function NetZServer.IsSocketConnected(s) end

---Sends one command with buffer's bytes as body, then closes buffer.
---@param mainId integer
---@param assistantID integer
---@param buffer Zendrel.ByteBuffer
function NetZServer:SendCMD(mainId, assistantID, buffer) end

---Sends a header-only packet; uCheck is not used.
---@param mainId integer
---@param assistantID integer
---@param uCheck integer
---@overload fun(self: NetZServer, mainMsg: string, mainId: integer, assistantID: integer)
---@overload fun(self: NetZServer, mainId: integer, assistantID: integer)
function NetZServer:SendData(mainId, assistantID, uCheck) end

function NetZServer:SendTCP_Validate() end

---Measures the round-trip time to mPingIP with an ICMP echo every few seconds and reports each result to a script function. A probe not answered within mPingWaitTime tenths of a second is logged and retried at once.
---@class NetworkPing : Behaviour
---@field Instance NetworkPing?
---@field mPingDelayTime integer Seconds between a result and the next probe.
---@field mPingIP string Address to probe; from the deployment settings.
---@field mPingValue integer Last measured round-trip time in milliseconds.
---@field mPingWaitTime integer Polls of 0.1 s before a probe counts as lost.
---@overload fun(): NetworkPing
NetworkPing = {}

---@return NetworkPing
function NetworkPing.New() end

---Starts probing; a probe already running is replaced.
function NetworkPing:SendPing() end

---Stores the function called with each measured time.
---@param func function?
function NetworkPing:SetPingFunction(func) end

function NetworkPing:StopPing() end

---The run's publish/subscribe hub: listeners registered under a name are called in registration order when the name is posted. Main thread only.
---@class NotifacitionCenter
NotifacitionCenter = {}

---The centre of the current run: a new run does not call into the scripts of the one before.
---@return NotifacitionCenter
function NotifacitionCenter.getInstance() end

---Calls the listeners of key with args; a failing listener stops the dispatch and its error reaches the caller as it is.
---@param key string
---@param ... any
---@overload fun(self: NotifacitionCenter, evt: NotifyEvent)
function NotifacitionCenter:postNotification(key, ...) end

---Registers a script listener, called with (sender, args) or, without a sender, (args). The returned listener is the handle for removeObserver(string, EventListenerDelegate).
---@param type string
---@param lt table?
---@param lf function?
---@return fun(args: any[]?)
---@overload fun(self: NotifacitionCenter, type: string, lf: function): fun(args: any[]?)
function NotifacitionCenter:registerObserver(type, lt, lf) end

function NotifacitionCenter:removeAllObservers() end

---Drops the last occurrence of listener under key; the entry stays.
---@param key string
---@param listener fun(args: any[]?)
---@overload fun(self: NotifacitionCenter, key: string)
function NotifacitionCenter:removeObserver(key, listener) end

---One registration with the notification centre: a script function (called with its sender table when it has one) or a native action. The script function's reference is released when the event is collected.
---@class NotifyEvent
---@field Func function?
---@field Sender table?
---@field Type string
---@overload fun(type: string, sender: table?, func: function?): NotifyEvent
---@overload fun(type: string, sender: table?): NotifyEvent
NotifyEvent = {}

---@param type string
---@param sender table?
---@param func function?
---@return NotifyEvent
---@overload fun(type: string, sender: table?): NotifyEvent
function NotifyEvent.New(type, sender, func) end

---Calls the script function with (sender, args) or (args), then the native action with a copy of args (null when args is null).
---@param args any[]?
function NotifyEvent:Event(args) end

---@return string
function NotifyEvent:ToString() end

---Payments: asks the web interface for an order (signed with the web-interface key), reads the answer by its token rule and hands the payment to the native bridge, which opens the WeChat Pay or Alipay app. The result of the payment comes back as PayCallBack; the coins are credited by the platform for a paid order.
---@class PayManager : Behaviour
---@field CancelledTip string
---@field FailedTip string
---@field Instance PayManager?
PayManager = {}

---@param userId integer
---@param configId integer
---@param openId string
---@param state integer
---@param platformtype integer
---@param firstpay integer
function PayManager:CreatePayOrder(userId, configId, openId, state, platformtype, firstpay) end

---Upper-case hex MD5 of the text's ASCII bytes.
---@param str string
---@return string
function PayManager:GenerateSignString(str) end

---Time since 1970-01-01 UTC, rounded: whole seconds when bflag, otherwise milliseconds.
---@param bflag boolean
---@return integer
function PayManager:GetTimeStamp(bflag) end

---@param userId integer
---@param strProductId string
---@param url_Notify string
function PayManager:IAP(userId, strProductId, url_Notify) end

---@param userId integer
---@param configId integer
---@param openId string
---@param state integer
---@param platformtype integer
---@param firstpay integer
---@overload fun(self: PayManager, appID: string, userId: integer, configId: integer, PartnerID: string, sellerId: string, privateKey: string, subject: string, body: string, total_amount: string, NotifyURL: string, state: integer, platformtype: integer, firstpay: integer)
function PayManager:Pay(userId, configId, openId, state, platformtype, firstpay) end

---"code|result" from the payment app: ERR_OK, ERR_USER_CANCEL or ERR_SENT_FAILED; a text without "|" is ignored.
---@param retCode string
function PayManager:PayCallBack(retCode) end

---Booleans, vectors and arrays in the stored preferences. A boolean is kept as the int 1 or 0; an array as one text: its elements joined by line breaks (numbers in invariant form), booleans as a row of "1" and "0". A missing key reads as false, the zero vector or an empty array.
---@class PlayerPrefsX
PlayerPrefsX = {}

---@param key string
---@return boolean
---@overload fun(key: string, defaultValue: boolean): boolean
function PlayerPrefsX.GetBool(key) end

---@param key string
---@return boolean[]
function PlayerPrefsX.GetBoolArray(key) end

---@param key string
---@return number[]
function PlayerPrefsX.GetFloatArray(key) end

---@param key string
---@return integer[]
function PlayerPrefsX.GetIntArray(key) end

---@param key string
---@return string[]
function PlayerPrefsX.GetStringArray(key) end

---@param key string
---@return Vector3
---@overload fun(key: string, defaultValue: Vector3): Vector3
function PlayerPrefsX.GetVector3(key) end

---@param key string
---@return boolean
function PlayerPrefsX.HasKey(key) end

---@param key string
---@param value boolean
function PlayerPrefsX.SetBool(key, value) end

---@param key string
---@param boolArray boolean[]
function PlayerPrefsX.SetBoolArray(key, boolArray) end

---@param key string
---@param floatArray number[]
function PlayerPrefsX.SetFloatArray(key, floatArray) end

---@param key string
---@param intArray integer[]
function PlayerPrefsX.SetIntArray(key, intArray) end

---Stores the texts joined by line breaks; an array of one empty text reads back as an empty array.
---@param key string
---@param stringArray string[]
function PlayerPrefsX.SetStringArray(key, stringArray) end

---@param key string
---@param vector Vector3
function PlayerPrefsX.SetVector3(key, vector) end

---The push service's tag and alias calls for the scripts; the device registers through the bridge (AddPushReceiver). Results are not reported back.
---@class PushService
PushService = {}

function PushService.cleanTags() end

function PushService.deleteAlias() end

---@param alias string
function PushService.setAlias(alias) end

---Replaces this device's tags.
---@param tags string[]
function PushService.setTags(tags) end

---Encodes a text as a QR code image: black modules on white with the standard quiet zone.
---@class QRCodeEncoder : Behaviour
---@field pixelsPerModule integer Pixels along one side of a module.
---@field onQREncodeFinished LuaEvent Raised with the image once a text is encoded.
---@overload fun(): QRCodeEncoder
QRCodeEncoder = {}

---@return QRCodeEncoder
function QRCodeEncoder.New() end

---Encodes the text and reports the image.
---@param text string
function QRCodeEncoder:Encode(text) end

---The QR code of text (UTF-8 where it is not Latin-1), error correction level M.
---@param text string
---@param pixelsPerModule integer
---@return any
function QRCodeEncoder.Render(text, pixelsPerModule) end

---QR codes for the scripts: encodes a text once (the image is cached until ClearCode), shows it on a target's UI texture, writes it for sharing as "share_wechat.jpg" in the data folder and saves it to the gallery.
---@class QREncodeManager : Behaviour
---@field Instance QREncodeManager?
---@field ShareFileName string
---@field e_qrController QRCodeEncoder? The encoder; one of the same object is taken (or added) when none is set.
---@field qrCodeImage Texture2D? The last image encoded.
QREncodeManager = {}

---Drops the cached image: the next Encode encodes its text.
function QREncodeManager:ClearCode() end

---Shows the QR code of encodeText on target's UI texture; the cached image when there is one.
---@param target SceneObject
---@param encodeText string
function QREncodeManager:Encode(target, encodeText) end

---Saves tex, when it is an image, to the gallery.
---@param tex any
function QREncodeManager:SaveTextureToGallery(tex) end

---@class Quaternion
---@field Identity Quaternion
---@field IsIdentity boolean
---@field W number
---@field X number
---@field Y number
---@field Z number
---@field Zero Quaternion
---@overload fun(): Quaternion
---@overload fun(vectorPart: Vector3, scalarPart: number): Quaternion
---@overload fun(x: number, y: number, z: number, w: number): Quaternion
Quaternion = {}

---@return Quaternion
---@overload fun(vectorPart: Vector3, scalarPart: number): Quaternion
---@overload fun(x: number, y: number, z: number, w: number): Quaternion
function Quaternion.New() end

---@param value1 Quaternion
---@param value2 Quaternion
---@return Quaternion
function Quaternion.Add(value1, value2) end

---@param value1 Quaternion
---@param value2 Quaternion
---@return Quaternion
function Quaternion.Concatenate(value1, value2) end

---@param value Quaternion
---@return Quaternion
function Quaternion.Conjugate(value) end

---@param vectorPart Vector3
---@param scalarPart number
---@return Quaternion
---@overload fun(x: number, y: number, z: number, w: number): Quaternion
function Quaternion.Create(vectorPart, scalarPart) end

---@param axis Vector3
---@param angle number
---@return Quaternion
function Quaternion.CreateFromAxisAngle(axis, angle) end

---@param matrix Matrix4x4
---@return Quaternion
function Quaternion.CreateFromRotationMatrix(matrix) end

---@param yaw number
---@param pitch number
---@param roll number
---@return Quaternion
function Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll) end

---@param value1 Quaternion
---@param value2 Quaternion
---@return Quaternion
function Quaternion.Divide(value1, value2) end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@return number
function Quaternion.Dot(quaternion1, quaternion2) end

---@param other Quaternion
---@return boolean
---@overload fun(self: Quaternion, obj: any): boolean
function Quaternion:Equals(other) end

---@return integer
function Quaternion:GetHashCode() end

---@param value Quaternion
---@return Quaternion
function Quaternion.Inverse(value) end

---@return number
function Quaternion:Length() end

---@return number
function Quaternion:LengthSquared() end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@param amount number
---@return Quaternion
function Quaternion.Lerp(quaternion1, quaternion2, amount) end

---@param value1 Quaternion
---@param value2 Quaternion
---@return Quaternion
---@overload fun(value1: Quaternion, value2: number): Quaternion
function Quaternion.Multiply(value1, value2) end

---@param value Quaternion
---@return Quaternion
function Quaternion.Negate(value) end

---@param value Quaternion
---@return Quaternion
function Quaternion.Normalize(value) end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@param amount number
---@return Quaternion
function Quaternion.Slerp(quaternion1, quaternion2, amount) end

---@param value1 Quaternion
---@param value2 Quaternion
---@return Quaternion
function Quaternion.Subtract(value1, value2) end

---@return string
function Quaternion:ToString() end

---Press-and-hold voice messages: recording while held, the finished recording sent to the game server as one voice command, and other players' messages queued and played one after another with the game's own sound lowered around them (the scripts' "AudioManager" does the lowering).
---@class RecordBtn : Behaviour
---@field Instance RecordBtn?
---@field MainVoice integer
---@field MinRecordSeconds number Shortest recording sent, in seconds.
---@field PlayGap number Seconds between the starts of two queued messages.
---@field PlaybackId integer The file name every queued message is saved and played under.
---@field SubVoice integer
---@field TooShortTip string
---@field mAniObject SceneObject? Shown while the button is held; may be empty.
---@field mAucioSave any
---@field mAudioCount integer
---@field mBtnAutoUp boolean
---@field mIsPressed boolean
---@field mIsRecroding boolean
---@field mPlayTime number
---@field mRecordTime number
---@field mVolumeZero boolean
RecordBtn = {}

---@param func string
---@param ... any
function RecordBtn:CallMethod(func, ...) end

---@param isPressed boolean
function RecordBtn:OnPress(isPressed) end

---Queues another player's message (sender, table, length, audio) and lowers the game's sound.
---@param buffer Zendrel.ByteBuffer
function RecordBtn:ReceiveRecordData(buffer) end

---Sends the recording as the voice command: the sender's user id, the length, the bytes.
---@param audioData string
function RecordBtn:SendRecordData(audioData) end

---The kind of asset a bundle request asks for.
---@class ResType
---@field AudioClip integer
---@field Template integer
---@field Texture integer
---@field VideoClip integer
ResType = {}

---A room of a hall's room list: a tap asks the scripts to enter the room's server (HallCtrl.EnterGameRoom with the address and level); SetItemCenter brings the item to the middle of its list.
---@class RoomItem : Behaviour
---@field ip string
---@field port integer
---@field wServerLevel integer
RoomItem = {}

function RoomItem:OnClick() end

---Centres the list on this item: through the list's centring component when it has one (and it is enabled), else by springing the list so that the item sits at the middle of the clipping panel.
function RoomItem:SetItemCenter() end

---A card uncovered by rubbing: a grid mesh drawn by a curl shader whose lift parameters follow a drag across the card. When a lift reaches its limit the card blends to its final face, stays CardShowTime seconds, its parent is hidden and the completion hook is called. The scripts give the textures and call Begin before each card.
---@class RubCard : Behaviour
---@field CardHeight integer Vertices along z.
---@field CardShowTime number Seconds the revealed card stays before it is hidden.
---@field CardWidth integer Vertices along x.
---@field FinallyCardTexure Texture2D?
---@field MaxDistanceX number The largest sideways lift; reaching it reveals the card.
---@field MaxDistanceY number The largest upward lift; reaching it reveals the card.
---@field height number "_PosHeight".
---@field m_End boolean The reveal has been triggered; further rubbing is ignored.
---@field m_InitMousePos Vector2 Where the rub started, in screen fractions (y up).
---@field m_IsShowCard boolean
---@field m_Material Material?
---@field m_MaxX number
---@field m_MaxZ number
---@field m_MouseStartMove boolean
---@field m_luaEndFuc function?
---@field m_luaTable table?
---@field radius number The curl radius, "_Radius".
RubCard = {}

---Makes the card ready for a new rub.
function RubCard:Begin() end

---@param table table?
---@param function_ function?
function RubCard:SetLuaFunction(table, function_) end

---Shows rub under the lifted edge and keeps final for the reveal.
---@param rub Texture2D?
---@param final Texture2D?
function RubCard:SetRubingCardTexture(rub, final) end

---The platform-independent facade for sign-in, clipboard, gallery, location, captcha, WatchMan, review and image picking; it forwards to the native bridge (JavaManager). The WeChat app id comes from the deployment settings; the app secret is the platform's, which exchanges sign-in codes itself: the field stays empty unless the scripts register one, and is never logged.
---@class SDKLoginManager : Behaviour
---@field Instance SDKLoginManager?
---@field ScreenShareFile string
---@field TokenAction string The web interface's exchange of a sign-in code for WeChat's token record; the platform holds the app secret.
---@field WXAppID string
---@field WXAppSecret string
---@field getGuardianToken (fun(obj: string))?
---@field getGuardianTokenError (fun(obj: string))?
---@field initGuardian (fun(obj: string))?
---@field mWeChatLoginFunc function? Called once the WeChat profile has arrived.
---@field verifyCodeCloseWindow (fun(obj: string))?
---@field verifyCodeInitFailed (fun(obj: string))?
---@field verifyCodeInitFinish (fun(obj: string))?
---@field verifyCodeNetError (fun(obj: string))?
---@field verifyCodeValidateFinish (fun(obj: string))?
SDKLoginManager = {}

---@return integer
function SDKLoginManager:AudioIsPlaying() end

function SDKLoginManager:CancelWeChatAuthorized() end

---@param text string
function SDKLoginManager:ClipDataToClipboard(text) end

---The code for a token record (from the platform), then the profile from WeChat's open platform; the profile goes into the user record and the held sign-in function is called once. Every failure is logged and ends it. Neither a token nor the secret is logged.
---@param code string
---@return any
function SDKLoginManager:GetAccess_token(code) end

---@return integer
function SDKLoginManager:GetAppVersion() end

---@return string
function SDKLoginManager:GetClipboardData() end

---@return number
function SDKLoginManager:GetLatitude() end

---@return string
function SDKLoginManager:GetLaunchData() end

---@return string
function SDKLoginManager:GetLbsAddress() end

---@return number
function SDKLoginManager:GetLongitude() end

---The screen's width and height in pixels.
---@return integer
---@return integer
function SDKLoginManager:GetScreenSize() end

---@param func function
function SDKLoginManager:GetWeChatUserInfo(func) end

---@param scheme string
---@return boolean
function SDKLoginManager:IsAppClientValid(scheme) end

---@return boolean
function SDKLoginManager:IsWeChatAuthorized() end

---@return boolean
function SDKLoginManager:IsWeChatClientValid() end

---Downloads url and hands the bytes to onComplete; a failure is logged and calls nothing.
---@param url string
---@param onComplete fun(obj: string)
function SDKLoginManager:LoadWebRes(url, onComplete) end

---@param scheme string
function SDKLoginManager:OpenAppClient(scheme) end

---@param filePath string
function SDKLoginManager:RefreshGallery(filePath) end

---@param appID string
---@param channelID string
function SDKLoginManager:RegisterUmeng(appID, channelID) end

---@param appID string
---@param appSecret string
function SDKLoginManager:RegisterWeiXin(appID, appSecret) end

---Saves tex to the gallery as a JPEG, then refreshes the gallery with the saved file.
---@param tex any
function SDKLoginManager:SaveTextureToGallery(tex) end

---@param title string
---@param desc string
---@param url string
---@param imageUrl string
function SDKLoginManager:ShareAPPWithWeChat(title, desc, url, imageUrl) end

---@param title string
---@param desc string
---@param url string
---@param imageUrl string
function SDKLoginManager:ShareAPPWithWeChatCircle(title, desc, url, imageUrl) end

function SDKLoginManager:ShareImgWithWeChat() end

function SDKLoginManager:ShareImgWithWeChatCircle() end

---Shares the picture file at path; nothing when there is none.
---@param path string
---@param scene integer
function SDKLoginManager:WXShareImage(path, scene) end

---@param scene integer
function SDKLoginManager:WXShareScreenImage(scene) end

---@param text string
---@param scene integer
function SDKLoginManager:WXShareText(text, scene) end

---Shares a web-page card once its picture has been downloaded; a failed download shares nothing.
---@param title string
---@param desc string
---@param url string
---@param imgurl string
---@param scene integer
function SDKLoginManager:WXShareWebPage(title, desc, url, imgurl, scene) end

---@param func function
function SDKLoginManager:WechatLogin(func) end

---@param InitFinish (fun(obj: string))?
---@param InitFailed (fun(obj: string))?
function SDKLoginManager:configVerifyCode(InitFinish, InitFailed) end

---@param initGuardianHandler (fun(obj: string))?
function SDKLoginManager:configWatchMan(initGuardianHandler) end

function SDKLoginManager:enableOtherPush() end

---@param getGuardianTokenHandler (fun(obj: string))?
---@param getGuardianTokenErrorHandler (fun(obj: string))?
function SDKLoginManager:getWatchManToken(getGuardianTokenHandler, getGuardianTokenErrorHandler) end

function SDKLoginManager:initLocation() end

function SDKLoginManager:initPushSdk() end

---@param userName string
function SDKLoginManager:setPushSdkUserId(userName) end

---@param ValidateFinish (fun(obj: string))?
---@param CloseWindow (fun(obj: string))?
---@param NetError (fun(obj: string))?
function SDKLoginManager:showVerifyCode(ValidateFinish, CloseWindow, NetError) end

function SDKLoginManager:startReview() end

function SDKLoginManager:startSelectImg() end

---The "Plinkar" game's save: one text file per player and server level below the persistent data folder, written whole by the scripts; relays focus and pause changes to the game's script table, and two desktop development operations that build the preset file from numbered saves. Main thread only.
---@class SaveManagerScript : Behaviour
---@field SaveDir string The player's save folder: the save root, the server level, "/", the player's id.
---@field SaveFilePath string
---@field configCount integer
---@field goldCount integer
---@field m_bDebug integer
---@field m_luaTable table?
---@field m_nServerLevel integer
---@field m_nServerType integer
---@field m_nUserId integer
---@field m_path string
SaveManagerScript = {}

---@return ByteData
---@overload fun(self: SaveManagerScript, count: integer): ByteData
function SaveManagerScript:CreateByteData() end

function SaveManagerScript:CreateSaveDir() end

---@return boolean
function SaveManagerScript:GameDataExists() end

---Hands the save (or the packaged preset when bPre) to the callback; false when there is no table or no callback. index is not used.
---@param bPre boolean
---@param index integer
---@param callBack function?
---@return boolean
function SaveManagerScript:LoadGameDataByLua(bPre, index, callBack) end

function SaveManagerScript:SaveAllData() end

---Replaces the save with str: a crash mid-write leaves the previous save whole.
---@param str string
function SaveManagerScript:SaveGameDataByLua(str) end

---Development: appends the list's bytes and a 0 to the preset file.
---@param bd ByteData
function SaveManagerScript:SavePreGameDataToByte(bd) end

---@param table table?
function SaveManagerScript:SetLuaTable(table) end

---@param serverLevel integer
function SaveManagerScript:SetServerLevel(serverLevel) end

---@param serverType integer
function SaveManagerScript:SetServerType(serverType) end

---@param userId integer
function SaveManagerScript:SetUserId(userId) end

---Development: empties the preset file, then hands each numbered save to the scripts' "loadDebugData".
function SaveManagerScript:StartSaveByteGameData() end

---@class SceneManager
---@field ActiveScene any
SceneManager = {}

---@param name string
---@param build? (fun(obj: any))?
---@return any
---@overload fun(name: string, root: SceneObject): any
function SceneManager.LoadScene(name, build) end

---@class SceneObject : EngineObject
---@field ActiveInHierarchy boolean
---@field ActiveSelf boolean
---@field Layer integer
---@field Name string
---@field Scene any
---@field Tag string
---@field Transform Transform
---@field Untagged string
---@overload fun(name?: string): SceneObject
SceneObject = {}

---@param name? string
---@return SceneObject
function SceneObject.New(name) end

---@param type any
---@return Component
function SceneObject:AddComponent(type) end

---@param name string
---@return SceneObject?
function SceneObject.Find(name) end

---@param tag string
---@return SceneObject[]
function SceneObject.FindObjectsWithTag(tag) end

---@param tag string
---@return SceneObject?
function SceneObject.FindWithTag(tag) end

---@param type any
---@return Component?
function SceneObject:GetComponent(type) end

---@param methodName string
---@param argument? any
---@return boolean
function SceneObject:SendMessage(methodName, argument) end

---@param active boolean
function SceneObject:SetActive(active) end

---@class Screen
---@field Dpi number
---@field FullScreen boolean
---@field Height integer
---@field NeverSleep integer
---@field Orientation integer
---@field RequestedResolution any
---@field SleepTimeout integer
---@field SystemSetting integer
---@field Width integer
Screen = {}

---@param width integer
---@param height integer
---@param fullScreen boolean
function Screen.SetResolution(width, height, fullScreen) end

---@class Shader
---@field IsContent boolean
---@field Name string
Shader = {}

---@param name string
---@return Shader?
function Shader.Find(name) end

---@return string
function Shader:ToString() end

---Shakes a camera by moving its viewport's origin: every 1/fps s to a random point from -shakeDelta to 2·shakeDelta in x and y, for shakeTime s; then the viewport is whole again and the settings are back to their defaults.
---@class ShakeCamera : Behaviour
---@field cam Camera?
---@field isshakeCamera boolean
ShakeCamera = {}

---@param camera Camera?
function ShakeCamera:BindCamera(camera) end

---Stops shaking: the whole viewport and the default settings.
function ShakeCamera:Reset() end

---On: shakes with moves of force (the time is not used). Off: stops at once.
---@param on boolean
---@param time number
---@param force number
function ShakeCamera:SetShake(on, time, force) end

---Starts shaking with the current settings.
function ShakeCamera:SetShakeCamera() end

---The share panel's component: when first enabled it asks the web interface for the login data once, as a check that the platform answers, and only logs the answer. Sharing itself is the facade's.
---@class SharePanel : Behaviour
---@overload fun(): SharePanel
SharePanel = {}

---@return SharePanel
function SharePanel.New() end

---@class SpringPosition : Behaviour
---@field Strength number
---@field Target Vector3
---@field OnFinished LuaEvent
---@overload fun(): SpringPosition
SpringPosition = {}

---@return SpringPosition
function SpringPosition.New() end

---@param target SceneObject
---@param position Vector3
---@param strength number
---@return SpringPosition
function SpringPosition.Begin(target, position, strength) end

---@param target SceneObject
---@return boolean
function SpringPosition.IsMoving(target) end

---@class Template
---@field Assets any
---@field Root any
---@field SourceName string
Template = {}

---@return any
function Template:FindAssetReferences() end

---@param parent? Transform?
---@param assets? any
---@return SceneObject
function Template:Instantiate(parent, assets) end

---@param path string
---@return Template
function Template.Load(path) end

---@param json string
---@param sourceName string
---@param assets? any
---@return Template
function Template.Parse(json, sourceName, assets) end

---@class Texture2D
---@field Height integer
---@field Image any
---@field Name string
---@field Revision integer
---@field Width integer
---@overload fun(image: any, name?: string): Texture2D
---@overload fun(image: any, name: string, remake: fun(): any): Texture2D
Texture2D = {}

---@param image any
---@param name? string
---@return Texture2D
---@overload fun(image: any, name: string, remake: fun(): any): Texture2D
function Texture2D.New(image, name) end

function Texture2D:Apply() end

---@param encoded string
---@param name? string
---@return Texture2D
function Texture2D.Decode(encoded, name) end

---@param path string
---@return Texture2D
function Texture2D.Load(path) end

---@param image any
function Texture2D:SetImage(image) end

---@class Time
---@field DeltaTime number
---@field FixedDeltaTime number
---@field FrameCount integer
---@field RealtimeSinceStartup number
---@field TimeScale number
---@field TimeSinceStart number
---@field UnscaledDeltaTime number
---@field UnscaledTime number
Time = {}

---Forwards the first touch's phase and the primary mouse button every frame, and taps and drag-overs of the own object, to the script table.
---@class TouchLuaListener : Behaviour
---@field LuaScriptName string? Set in templates.
TouchLuaListener = {}

---Calls function(table, args...) when the table is set and holds it; the reference is released after.
---@param function_ string
---@param ... any
function TouchLuaListener:CallLuaTableMethod(function_, ...) end

---@param lt table?
function TouchLuaListener:SetLuaTable(lt) end

---@class Transform : Component
---@field ChildCount integer
---@field Children any
---@field EulerAngles Vector3
---@field Forward Vector3
---@field LocalEulerAngles Vector3
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LocalToWorldMatrix Matrix4x4
---@field LossyScale Vector3
---@field Parent Transform?
---@field Position Vector3
---@field Right Vector3
---@field Root Transform
---@field Rotation Quaternion
---@field Up Vector3
---@field WorldToLocalMatrix Matrix4x4
Transform = {}

---@param path string
---@return Transform?
function Transform:Find(path) end

---@param index integer
---@return Transform
function Transform:GetChild(index) end

---@return integer
function Transform:GetSiblingIndex() end

---@param direction Vector3
---@return Vector3
function Transform:InverseTransformDirection(direction) end

---@param point Vector3
---@return Vector3
function Transform:InverseTransformPoint(point) end

---@param ancestor Transform
---@return boolean
function Transform:IsChildOf(ancestor) end

---@param target Transform
---@overload fun(self: Transform, worldPosition: Vector3)
---@overload fun(self: Transform, worldPosition: Vector3, worldUp: Vector3)
function Transform:LookAt(target) end

---@param eulerDegrees Vector3
---@param relativeTo? integer
---@overload fun(self: Transform, axis: Vector3, angleDegrees: number, relativeTo?: integer)
function Transform:Rotate(eulerDegrees, relativeTo) end

function Transform:SetAsFirstSibling() end

function Transform:SetAsLastSibling() end

---@param parent Transform?
---@param worldPositionStays? boolean
function Transform:SetParent(parent, worldPositionStays) end

---@param index integer
function Transform:SetSiblingIndex(index) end

---@param direction Vector3
---@return Vector3
function Transform:TransformDirection(direction) end

---@param point Vector3
---@return Vector3
function Transform:TransformPoint(point) end

---@param translation Vector3
---@param relativeTo? integer
function Transform:Translate(translation, relativeTo) end

---The announcement banner: shows one message at a time as "nickname:message" in TrumpetLabel and scrolls it with the position tween _tPos; each time a scroll ends the next message shows. Mode 0 is a queue (each message once, in order); any other mode rotates through the messages for ever, except that a message marked self is shown once.
---@class TrumpetManager : Behaviour
---@field HallTrumpetObject SceneObject?
---@field Instance TrumpetManager?
---@field TrumpetLabel Label?
---@field _tPos TweenPosition? The scroll; the end of each pass moves the banner on.
TrumpetManager = {}

---Adds a message at the end; with none before, it shows at once.
---@param sex boolean
---@param self boolean
---@param nickname string
---@param message string
function TrumpetManager:AddTrumpetMsg(sex, self, nickname, message) end

---Drops every message; the one scrolling finishes its pass.
function TrumpetManager:ResetTrumpet() end

---@param mode integer
function TrumpetManager:SetMode(mode) end

---Moves on after a scroll: to the next message in the queue or the rotation, if any remains.
function TrumpetManager:TrumpetFinishedAction() end

---@param enable boolean
function TrumpetManager:TrumpetObjectEnable(enable) end

---@class TweenAlpha : UITweener
---@field From number
---@field To number
---@overload fun(): TweenAlpha
TweenAlpha = {}

---@return TweenAlpha
function TweenAlpha.New() end

---@param target SceneObject
---@return number
function TweenAlpha.AlphaOf(target) end

---@param target SceneObject
---@param duration number
---@param alpha number
---@return TweenAlpha
function TweenAlpha.Begin(target, duration, alpha) end

---@class TweenPosition : UITweener
---@field From Vector3
---@field To Vector3
---@overload fun(): TweenPosition
TweenPosition = {}

---@return TweenPosition
function TweenPosition.New() end

---@param target SceneObject
---@param duration number
---@param position Vector3
---@return TweenPosition
function TweenPosition.Begin(target, duration, position) end

---@class TweenScale : UITweener
---@field From Vector3
---@field To Vector3
---@overload fun(): TweenScale
TweenScale = {}

---@return TweenScale
function TweenScale.New() end

---@param target SceneObject
---@param duration number
---@param scale Vector3
---@return TweenScale
function TweenScale.Begin(target, duration, scale) end

---@class UIButton : Behaviour
---@field DisabledColor Color
---@field DisabledSprite string
---@field HoverColor Color
---@field HoverSprite string
---@field IsEnabled boolean
---@field NormalColor Color
---@field NormalSprite string
---@field OnClick any
---@field PressedColor Color
---@field PressedSprite string
---@field State integer
---@field Target UIWidget?
---@overload fun(): UIButton
UIButton = {}

---@return UIButton
function UIButton.New() end

---@class UIButtonState
---@field Disabled integer
---@field Hover integer
---@field Normal integer
---@field Pressed integer
UIButtonState = {}

---@class UICenterOnChild : Behaviour
---@field CenteredObject SceneObject?
---@field SpringStrength number
---@field OnCenter LuaEvent
---@overload fun(): UICenterOnChild
UICenterOnChild = {}

---@return UICenterOnChild
function UICenterOnChild.New() end

---@param target Transform
function UICenterOnChild:CenterOn(target) end

function UICenterOnChild:Recenter() end

---@class UICollider : Component
---@field Enabled boolean
---@overload fun(): UICollider
UICollider = {}

---@return UICollider
function UICollider.New() end

---@class UIDragScrollView : Behaviour
---@field ScrollView UIScrollView?
---@overload fun(): UIDragScrollView
UIDragScrollView = {}

---@return UIDragScrollView
function UIDragScrollView.New() end

---Connects the change callbacks of toggles, sliders and text inputs to script functions.
---@class UIEvent
UIEvent = {}

---@param tf Transform
---@param func function
function UIEvent.AddUIInputOnSubmit(tf, func) end

---@param tf Transform
---@param func function
function UIEvent.AddUIInputOnValueChange(tf, func) end

---@param tf Transform
---@param func function
function UIEvent.AddUISliderOnValueChange(tf, func) end

---@param tf Transform
---@param func function
function UIEvent.AddUIToggleValueChange(tf, func) end

---@class UIEventListener : Behaviour
---@field OnClick (fun(obj: SceneObject))?
---@field OnDrag (fun(arg1: SceneObject, arg2: Vector2))?
---@field OnDragEnd (fun(obj: SceneObject))?
---@field OnDragOver (fun(arg1: SceneObject, arg2: SceneObject))?
---@field OnDragStart (fun(obj: SceneObject))?
---@field OnHover (fun(arg1: SceneObject, arg2: boolean))?
---@field OnPress (fun(arg1: SceneObject, arg2: boolean))?
---@field OnScroll (fun(arg1: SceneObject, arg2: number))?
---@field OnSelect (fun(arg1: SceneObject, arg2: boolean))?
---@overload fun(): UIEventListener
UIEventListener = {}

---@return UIEventListener
function UIEventListener.New() end

---@param target SceneObject
---@return UIEventListener
function UIEventListener.Get(target) end

---Gives the listed labels the font of the loading screen when created.
---@class UIFontInit : Behaviour
---@field InitLabels any
---@overload fun(): UIFontInit
UIFontInit = {}

---@return UIFontInit
function UIFontInit.New() end

---@class UIGrid : Behaviour
---@field Arrangement integer
---@field CellHeight number
---@field CellWidth number
---@field HideInactive boolean
---@field MaxPerLine integer
---@field Pivot integer
---@field RepositionNow boolean
---@field Sorted boolean
---@field OnReposition LuaEvent
---@overload fun(): UIGrid
UIGrid = {}

---@return UIGrid
function UIGrid.New() end

---@return any
function UIGrid:GetChildList() end

function UIGrid:Reposition() end

---@class UIGridArrangement
---@field Horizontal integer
---@field Vertical integer
UIGridArrangement = {}

---@class UIInput : Behaviour
---@field CaretPosition integer
---@field CharacterLimit integer
---@field DefaultText string
---@field InputType integer
---@field IsSelected boolean
---@field Label Label?
---@field OnChange any
---@field OnSubmit any
---@field PlaceholderColor Color
---@field SelectedText string
---@field Validation integer
---@field Value string
---@overload fun(): UIInput
UIInput = {}

---@return UIInput
function UIInput.New() end

---@param text string
function UIInput:Insert(text) end

---Calls script functions when the text input on this object is submitted or changed.
---@class UIInputEvent : Behaviour
---@field _sign UIInput?
UIInputEvent = {}

function UIInputEvent:AddChangetEvent() end

function UIInputEvent:AddSubmitEvent() end

---Takes the text input of this object when none is set.
function UIInputEvent:Init() end

function UIInputEvent:InputSign() end

function UIInputEvent:OnChangeEvent() end

function UIInputEvent:OnSubmitEvent() end

---Stores the change function and adds one more change callback calling it.
---@param func function?
function UIInputEvent:SetLuaOnChange(func) end

---Stores the submit function and adds one more submit callback calling it.
---@param func function?
function UIInputEvent:SetLuaOnSubmit(func) end

---@param lt table?
function UIInputEvent:SetLuaTable(lt) end

---Keeps the text input on this object at most InputLength characters long.
---@class UIInputSet : Behaviour
---@field InputLength integer
---@field mUIInput UIInput?
---@field mValue string
---@overload fun(): UIInputSet
UIInputSet = {}

---@return UIInputSet
function UIInputSet.New() end

---Puts the last accepted text back when the input has grown past the limit; else accepts it.
function UIInputSet:InputValueChange() end

---@class UIInputType
---@field Password integer
---@field Standard integer
UIInputType = {}

---@class UIInputValidation
---@field Float integer
---@field Integer integer
---@field None integer
UIInputValidation = {}

---A page of a toggle group: switching its toggle on reports PageIndex.
---@class UIPage : Behaviour
---@field MyToggle UIToggle?
---@field PageIndex integer
---@field ShowPage_CallBack (fun(obj: integer))?
---@overload fun(): UIPage
UIPage = {}

---@return UIPage
function UIPage.New() end

function UIPage:OnToggleChange() end

---@class UIPanel : Behaviour
---@field Alpha number
---@field ClipCorners any
---@field ClipOffset Vector2
---@field ClipSize Vector2
---@field Clipping boolean
---@field Depth integer
---@overload fun(): UIPanel
UIPanel = {}

---@return UIPanel
function UIPanel.New() end

---@class UIPivot
---@field Bottom integer
---@field BottomLeft integer
---@field BottomRight integer
---@field Center integer
---@field Left integer
---@field Right integer
---@field Top integer
---@field TopLeft integer
---@field TopRight integer
UIPivot = {}

---@class UIPointer
---@field DragThreshold number
---@field HoveredObject SceneObject?
---@field IsDragging boolean
---@field PressedObject SceneObject?
---@field SelectedObject SceneObject?
UIPointer = {}

---@param screen Vector2
---@return UIWidget?
function UIPointer.Raycast(screen) end

---@param transform Transform
---@param screen Vector2
---@return Vector2
function UIPointer.ScreenToLocal(transform, screen) end

---@class UIProgressBar : Behaviour
---@field Foreground UIWidget?
---@field NumberOfSteps integer
---@field OnChange any
---@field Thumb Transform?
---@field Value number
---@overload fun(): UIProgressBar
UIProgressBar = {}

---@return UIProgressBar
function UIProgressBar.New() end

---@class UIRoot : Behaviour
---@field Depth integer
---@field DesignHeight integer
---@field DesignWidth integer
---@overload fun(): UIRoot
UIRoot = {}

---@return UIRoot
function UIRoot.New() end

---@param transform Transform
---@return Vector2
function UIRoot:DesignPosition(transform) end

---@param screenWidth integer
---@param screenHeight integer
---@return number
function UIRoot:ScaleFor(screenWidth, screenHeight) end

---@param transform Transform
---@param screen Vector2
---@param screenWidth integer
---@param screenHeight integer
---@return Vector2
function UIRoot:ScreenToLocal(transform, screen, screenWidth, screenHeight) end

---@param screen Vector2
---@param screenWidth integer
---@param screenHeight integer
---@return Vector2
function UIRoot:ToDesign(screen, screenWidth, screenHeight) end

---@param design Vector2
---@param screenWidth integer
---@param screenHeight integer
---@return Vector2
function UIRoot:ToScreen(design, screenWidth, screenHeight) end

---@class UIScrollMovement
---@field Horizontal integer
---@field Unrestricted integer
---@field Vertical integer
UIScrollMovement = {}

---@class UIScrollView : Behaviour
---@field Content Transform?
---@field IsDragging boolean
---@field MomentumDamping number
---@field Movement integer
---@field ResolvedContent Transform?
---@field RestrictWithinPanel boolean
---@field ScrollWheelFactor number
---@field SpringStrength number
---@field Velocity Vector2
---@field OnDragFinished LuaEvent
---@field OnDragStarted LuaEvent
---@field OnStoppedMoving LuaEvent
---@overload fun(): UIScrollView
UIScrollView = {}

---@return UIScrollView
function UIScrollView.New() end

---@return Vector2
function UIScrollView:ConstrainOffset() end

---@return any?
function UIScrollView:ContentBounds() end

---@param delta Vector2
function UIScrollView:Drag(delta) end

function UIScrollView:DragEnd() end

function UIScrollView:DragStart() end

---@param delta Vector2
function UIScrollView:MoveContent(delta) end

---@param pressed boolean
function UIScrollView:Press(pressed) end

---@param instant boolean
---@return boolean
function UIScrollView:RestrictWithinBounds(instant) end

---@param delta number
function UIScrollView:Scroll(delta) end

function UIScrollView:StopMomentum() end

---Shows mTarget while the scroll view is dragged.
---@class UIScrollViewEvent : Behaviour
---@field _scrollView UIScrollView? The scroll view of this object when not set.
---@field mTarget SceneObject?
---@overload fun(): UIScrollViewEvent
UIScrollViewEvent = {}

---@return UIScrollViewEvent
function UIScrollViewEvent.New() end

---@class UISlider : UIProgressBar
---@overload fun(): UISlider
UISlider = {}

---@return UISlider
function UISlider.New() end

---@class UISprite : UIWidget
---@field Atlas Atlas?
---@field Frame any?
---@field SpriteName string
---@field Type integer
---@overload fun(): UISprite
UISprite = {}

---@return UISprite
function UISprite.New() end

function UISprite:MakePixelPerfect() end

---@class UISpriteType
---@field Simple integer
---@field Sliced integer
UISpriteType = {}

---@class UITexture : UIWidget
---@field BackendTexture any
---@field MainTexture Texture2D?
---@field Shader string
---@field UVRect any
---@overload fun(): UITexture
UITexture = {}

---@return UITexture
function UITexture.New() end

function UITexture:MakePixelPerfect() end

---@class UIToggle : Behaviour
---@field Checkmark UIWidget?
---@field Group integer
---@field OnChange any
---@field OptionCanBeNone boolean
---@field StartsActive boolean
---@field Value boolean
---@overload fun(): UIToggle
UIToggle = {}

---@return UIToggle
function UIToggle.New() end

---@param group integer
---@return UIToggle?
function UIToggle.GetActiveToggle(group) end

---@class UITweenStyle
---@field Loop integer
---@field Once integer
---@field PingPong integer
UITweenStyle = {}

---@class UITweener : Behaviour
---@field Delay number
---@field Duration number
---@field Factor number
---@field IgnoreTimeScale boolean
---@field IsForward boolean
---@field Method integer
---@field OnFinished any
---@field Style integer
UITweener = {}

---@param forward boolean
function UITweener:Play(forward) end

function UITweener:PlayForward() end

function UITweener:PlayReverse() end

function UITweener:ResetToBeginning() end

---@param factor number
function UITweener:Sample(factor) end

---@class UIWidget : Behaviour
---@field Alpha number
---@field Color Color
---@field Depth integer
---@field FillAmount number
---@field FinalAlpha number
---@field Height number
---@field Material Material?
---@field Pivot integer
---@field PivotPoint Vector2?
---@field Root UIRoot?
---@field Width number
UIWidget = {}

---Scrolls a UI texture: the origin of its UV rectangle is the time gathered so far times (speedX, speedY), its size the one it first had.
---@class UVTextureMove : Behaviour
---@field speedX number
---@field speedY number
---@field uiTexture UITexture? The texture scrolled; the one on this object when not set.
UVTextureMove = {}

---@return number
function UVTextureMove:GetOffsetTime() end

---Sets the time gathered; the next frame scrolls on from there.
---@param time number
function UVTextureMove:SetOffsetTime(time) end

---@class Vector2
---@field AllBitsSet Vector2
---@field E Vector2
---@field Epsilon Vector2
---@field NaN Vector2
---@field NegativeInfinity Vector2
---@field NegativeZero Vector2
---@field One Vector2
---@field Pi Vector2
---@field PositiveInfinity Vector2
---@field Tau Vector2
---@field UnitX Vector2
---@field UnitY Vector2
---@field X number
---@field Y number
---@field Zero Vector2
---@overload fun(): Vector2
---@overload fun(value: number): Vector2
---@overload fun(x: number, y: number): Vector2
Vector2 = {}

---@return Vector2
---@overload fun(value: number): Vector2
---@overload fun(x: number, y: number): Vector2
function Vector2.New() end

---@param value Vector2
---@return Vector2
function Vector2.Abs(value) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.Add(left, right) end

---@param vector Vector2
---@param value number
---@return boolean
function Vector2.All(vector, value) end

---@param vector Vector2
---@return boolean
function Vector2.AllWhereAllBitsSet(vector) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.AndNot(left, right) end

---@param vector Vector2
---@param value number
---@return boolean
function Vector2.Any(vector, value) end

---@param vector Vector2
---@return boolean
function Vector2.AnyWhereAllBitsSet(vector) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.BitwiseAnd(left, right) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.BitwiseOr(left, right) end

---@param value1 Vector2
---@param min Vector2
---@param max Vector2
---@return Vector2
function Vector2.Clamp(value1, min, max) end

---@param value1 Vector2
---@param min Vector2
---@param max Vector2
---@return Vector2
function Vector2.ClampNative(value1, min, max) end

---@param condition Vector2
---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.ConditionalSelect(condition, left, right) end

---@param value Vector2
---@param sign Vector2
---@return Vector2
function Vector2.CopySign(value, sign) end

---@param array number[]
---@overload fun(self: Vector2, array: number[], index: integer)
function Vector2:CopyTo(array) end

---@param vector Vector2
---@return Vector2
function Vector2.Cos(vector) end

---@param vector Vector2
---@param value number
---@return integer
function Vector2.Count(vector, value) end

---@param vector Vector2
---@return integer
function Vector2.CountWhereAllBitsSet(vector) end

---@param value number
---@return Vector2
---@overload fun(x: number, y: number): Vector2
function Vector2.Create(value) end

---@param x number
---@return Vector2
function Vector2.CreateScalar(x) end

---@param x number
---@return Vector2
function Vector2.CreateScalarUnsafe(x) end

---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Cross(value1, value2) end

---@param degrees Vector2
---@return Vector2
function Vector2.DegreesToRadians(degrees) end

---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Distance(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.DistanceSquared(value1, value2) end

---@param left Vector2
---@param right Vector2
---@return Vector2
---@overload fun(left: Vector2, divisor: number): Vector2
function Vector2.Divide(left, right) end

---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Dot(value1, value2) end

---@param other Vector2
---@return boolean
---@overload fun(self: Vector2, obj: any): boolean
function Vector2:Equals(other) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.EqualsAll(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.EqualsAny(left, right) end

---@param vector Vector2
---@return Vector2
function Vector2.Exp(vector) end

---@param left Vector2
---@param right Vector2
---@param addend Vector2
---@return Vector2
function Vector2.FusedMultiplyAdd(left, right, addend) end

---@return integer
function Vector2:GetHashCode() end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.GreaterThan(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.GreaterThanAll(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.GreaterThanAny(left, right) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.GreaterThanOrEqual(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.GreaterThanOrEqualAll(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.GreaterThanOrEqualAny(left, right) end

---@param x Vector2
---@param y Vector2
---@return Vector2
function Vector2.Hypot(x, y) end

---@param vector Vector2
---@param value number
---@return integer
function Vector2.IndexOf(vector, value) end

---@param vector Vector2
---@return integer
function Vector2.IndexOfWhereAllBitsSet(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsEvenInteger(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsFinite(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsInfinity(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsInteger(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsNaN(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsNegative(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsNegativeInfinity(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsNormal(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsOddInteger(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsPositive(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsPositiveInfinity(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsSubnormal(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.IsZero(vector) end

---@param vector Vector2
---@param value number
---@return integer
function Vector2.LastIndexOf(vector, value) end

---@param vector Vector2
---@return integer
function Vector2.LastIndexOfWhereAllBitsSet(vector) end

---@return number
function Vector2:Length() end

---@return number
function Vector2:LengthSquared() end

---@param value1 Vector2
---@param value2 Vector2
---@param amount number
---@return Vector2
---@overload fun(value1: Vector2, value2: Vector2, amount: Vector2): Vector2
function Vector2.Lerp(value1, value2, amount) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.LessThan(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.LessThanAll(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.LessThanAny(left, right) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.LessThanOrEqual(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.LessThanOrEqualAll(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.LessThanOrEqualAny(left, right) end

---@param source number
---@return Vector2
---@overload fun(source: number, elementOffset: any): Vector2
function Vector2.LoadUnsafe(source) end

---@param vector Vector2
---@return Vector2
function Vector2.Log(vector) end

---@param vector Vector2
---@return Vector2
function Vector2.Log2(vector) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.Max(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.MaxMagnitude(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.MaxMagnitudeNumber(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.MaxNative(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.MaxNumber(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.Min(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.MinMagnitude(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.MinMagnitudeNumber(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.MinNative(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.MinNumber(value1, value2) end

---@param left Vector2
---@param right Vector2
---@return Vector2
---@overload fun(left: Vector2, right: number): Vector2
---@overload fun(left: number, right: Vector2): Vector2
function Vector2.Multiply(left, right) end

---@param left Vector2
---@param right Vector2
---@param addend Vector2
---@return Vector2
function Vector2.MultiplyAddEstimate(left, right, addend) end

---@param value Vector2
---@return Vector2
function Vector2.Negate(value) end

---@param vector Vector2
---@param value number
---@return boolean
function Vector2.None(vector, value) end

---@param vector Vector2
---@return boolean
function Vector2.NoneWhereAllBitsSet(vector) end

---@param value Vector2
---@return Vector2
function Vector2.Normalize(value) end

---@param value Vector2
---@return Vector2
function Vector2.OnesComplement(value) end

---@param radians Vector2
---@return Vector2
function Vector2.RadiansToDegrees(radians) end

---@param vector Vector2
---@param normal Vector2
---@return Vector2
function Vector2.Reflect(vector, normal) end

---@param vector Vector2
---@return Vector2
---@overload fun(vector: Vector2, mode: integer): Vector2
function Vector2.Round(vector) end

---@param vector Vector2
---@param xIndex integer
---@param yIndex integer
---@return Vector2
function Vector2.Shuffle(vector, xIndex, yIndex) end

---@param vector Vector2
---@return Vector2
function Vector2.Sin(vector) end

---@param vector Vector2
---@return any
function Vector2.SinCos(vector) end

---@param value Vector2
---@return Vector2
function Vector2.SquareRoot(value) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.Subtract(left, right) end

---@param value Vector2
---@return number
function Vector2.Sum(value) end

---@return string
---@overload fun(self: Vector2, format: string?): string
---@overload fun(self: Vector2, format: string?, formatProvider: any): string
function Vector2:ToString() end

---@param position Vector2
---@param matrix any
---@return Vector2
---@overload fun(position: Vector2, matrix: Matrix4x4): Vector2
---@overload fun(value: Vector2, rotation: Quaternion): Vector2
function Vector2.Transform(position, matrix) end

---@param normal Vector2
---@param matrix any
---@return Vector2
---@overload fun(normal: Vector2, matrix: Matrix4x4): Vector2
function Vector2.TransformNormal(normal, matrix) end

---@param vector Vector2
---@return Vector2
function Vector2.Truncate(vector) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.Xor(left, right) end

---@class Vector3
---@field AllBitsSet Vector3
---@field E Vector3
---@field Epsilon Vector3
---@field NaN Vector3
---@field NegativeInfinity Vector3
---@field NegativeZero Vector3
---@field One Vector3
---@field Pi Vector3
---@field PositiveInfinity Vector3
---@field Tau Vector3
---@field UnitX Vector3
---@field UnitY Vector3
---@field UnitZ Vector3
---@field X number
---@field Y number
---@field Z number
---@field Zero Vector3
---@overload fun(): Vector3
---@overload fun(value: Vector2, z: number): Vector3
---@overload fun(value: number): Vector3
---@overload fun(x: number, y: number, z: number): Vector3
Vector3 = {}

---@return Vector3
---@overload fun(value: Vector2, z: number): Vector3
---@overload fun(value: number): Vector3
---@overload fun(x: number, y: number, z: number): Vector3
function Vector3.New() end

---@param value Vector3
---@return Vector3
function Vector3.Abs(value) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.Add(left, right) end

---@param vector Vector3
---@param value number
---@return boolean
function Vector3.All(vector, value) end

---@param vector Vector3
---@return boolean
function Vector3.AllWhereAllBitsSet(vector) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.AndNot(left, right) end

---@param vector Vector3
---@param value number
---@return boolean
function Vector3.Any(vector, value) end

---@param vector Vector3
---@return boolean
function Vector3.AnyWhereAllBitsSet(vector) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.BitwiseAnd(left, right) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.BitwiseOr(left, right) end

---@param value1 Vector3
---@param min Vector3
---@param max Vector3
---@return Vector3
function Vector3.Clamp(value1, min, max) end

---@param value1 Vector3
---@param min Vector3
---@param max Vector3
---@return Vector3
function Vector3.ClampNative(value1, min, max) end

---@param condition Vector3
---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.ConditionalSelect(condition, left, right) end

---@param value Vector3
---@param sign Vector3
---@return Vector3
function Vector3.CopySign(value, sign) end

---@param array number[]
---@overload fun(self: Vector3, array: number[], index: integer)
function Vector3:CopyTo(array) end

---@param vector Vector3
---@return Vector3
function Vector3.Cos(vector) end

---@param vector Vector3
---@param value number
---@return integer
function Vector3.Count(vector, value) end

---@param vector Vector3
---@return integer
function Vector3.CountWhereAllBitsSet(vector) end

---@param value number
---@return Vector3
---@overload fun(vector: Vector2, z: number): Vector3
---@overload fun(x: number, y: number, z: number): Vector3
function Vector3.Create(value) end

---@param x number
---@return Vector3
function Vector3.CreateScalar(x) end

---@param x number
---@return Vector3
function Vector3.CreateScalarUnsafe(x) end

---@param vector1 Vector3
---@param vector2 Vector3
---@return Vector3
function Vector3.Cross(vector1, vector2) end

---@param degrees Vector3
---@return Vector3
function Vector3.DegreesToRadians(degrees) end

---@param value1 Vector3
---@param value2 Vector3
---@return number
function Vector3.Distance(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return number
function Vector3.DistanceSquared(value1, value2) end

---@param left Vector3
---@param right Vector3
---@return Vector3
---@overload fun(left: Vector3, divisor: number): Vector3
function Vector3.Divide(left, right) end

---@param vector1 Vector3
---@param vector2 Vector3
---@return number
function Vector3.Dot(vector1, vector2) end

---@param other Vector3
---@return boolean
---@overload fun(self: Vector3, obj: any): boolean
function Vector3:Equals(other) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.EqualsAll(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.EqualsAny(left, right) end

---@param vector Vector3
---@return Vector3
function Vector3.Exp(vector) end

---@param left Vector3
---@param right Vector3
---@param addend Vector3
---@return Vector3
function Vector3.FusedMultiplyAdd(left, right, addend) end

---@return integer
function Vector3:GetHashCode() end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.GreaterThan(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.GreaterThanAll(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.GreaterThanAny(left, right) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.GreaterThanOrEqual(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.GreaterThanOrEqualAll(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.GreaterThanOrEqualAny(left, right) end

---@param x Vector3
---@param y Vector3
---@return Vector3
function Vector3.Hypot(x, y) end

---@param vector Vector3
---@param value number
---@return integer
function Vector3.IndexOf(vector, value) end

---@param vector Vector3
---@return integer
function Vector3.IndexOfWhereAllBitsSet(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsEvenInteger(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsFinite(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsInfinity(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsInteger(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsNaN(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsNegative(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsNegativeInfinity(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsNormal(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsOddInteger(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsPositive(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsPositiveInfinity(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsSubnormal(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.IsZero(vector) end

---@param vector Vector3
---@param value number
---@return integer
function Vector3.LastIndexOf(vector, value) end

---@param vector Vector3
---@return integer
function Vector3.LastIndexOfWhereAllBitsSet(vector) end

---@return number
function Vector3:Length() end

---@return number
function Vector3:LengthSquared() end

---@param value1 Vector3
---@param value2 Vector3
---@param amount number
---@return Vector3
---@overload fun(value1: Vector3, value2: Vector3, amount: Vector3): Vector3
function Vector3.Lerp(value1, value2, amount) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.LessThan(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.LessThanAll(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.LessThanAny(left, right) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.LessThanOrEqual(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.LessThanOrEqualAll(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.LessThanOrEqualAny(left, right) end

---@param source number
---@return Vector3
---@overload fun(source: number, elementOffset: any): Vector3
function Vector3.LoadUnsafe(source) end

---@param vector Vector3
---@return Vector3
function Vector3.Log(vector) end

---@param vector Vector3
---@return Vector3
function Vector3.Log2(vector) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.Max(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.MaxMagnitude(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.MaxMagnitudeNumber(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.MaxNative(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.MaxNumber(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.Min(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.MinMagnitude(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.MinMagnitudeNumber(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.MinNative(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.MinNumber(value1, value2) end

---@param left Vector3
---@param right Vector3
---@return Vector3
---@overload fun(left: Vector3, right: number): Vector3
---@overload fun(left: number, right: Vector3): Vector3
function Vector3.Multiply(left, right) end

---@param left Vector3
---@param right Vector3
---@param addend Vector3
---@return Vector3
function Vector3.MultiplyAddEstimate(left, right, addend) end

---@param value Vector3
---@return Vector3
function Vector3.Negate(value) end

---@param vector Vector3
---@param value number
---@return boolean
function Vector3.None(vector, value) end

---@param vector Vector3
---@return boolean
function Vector3.NoneWhereAllBitsSet(vector) end

---@param value Vector3
---@return Vector3
function Vector3.Normalize(value) end

---@param value Vector3
---@return Vector3
function Vector3.OnesComplement(value) end

---@param radians Vector3
---@return Vector3
function Vector3.RadiansToDegrees(radians) end

---@param vector Vector3
---@param normal Vector3
---@return Vector3
function Vector3.Reflect(vector, normal) end

---@param vector Vector3
---@return Vector3
---@overload fun(vector: Vector3, mode: integer): Vector3
function Vector3.Round(vector) end

---@param vector Vector3
---@param xIndex integer
---@param yIndex integer
---@param zIndex integer
---@return Vector3
function Vector3.Shuffle(vector, xIndex, yIndex, zIndex) end

---@param vector Vector3
---@return Vector3
function Vector3.Sin(vector) end

---@param vector Vector3
---@return any
function Vector3.SinCos(vector) end

---@param value Vector3
---@return Vector3
function Vector3.SquareRoot(value) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.Subtract(left, right) end

---@param value Vector3
---@return number
function Vector3.Sum(value) end

---@return string
---@overload fun(self: Vector3, format: string?): string
---@overload fun(self: Vector3, format: string?, formatProvider: any): string
function Vector3:ToString() end

---@param position Vector3
---@param matrix Matrix4x4
---@return Vector3
---@overload fun(value: Vector3, rotation: Quaternion): Vector3
function Vector3.Transform(position, matrix) end

---@param normal Vector3
---@param matrix Matrix4x4
---@return Vector3
function Vector3.TransformNormal(normal, matrix) end

---@param vector Vector3
---@return Vector3
function Vector3.Truncate(vector) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.Xor(left, right) end

---@class Vector4
---@field AllBitsSet Vector4
---@field E Vector4
---@field Epsilon Vector4
---@field NaN Vector4
---@field NegativeInfinity Vector4
---@field NegativeZero Vector4
---@field One Vector4
---@field Pi Vector4
---@field PositiveInfinity Vector4
---@field Tau Vector4
---@field UnitW Vector4
---@field UnitX Vector4
---@field UnitY Vector4
---@field UnitZ Vector4
---@field W number
---@field X number
---@field Y number
---@field Z number
---@field Zero Vector4
---@overload fun(): Vector4
---@overload fun(value: Vector2, z: number, w: number): Vector4
---@overload fun(value: Vector3, w: number): Vector4
---@overload fun(value: number): Vector4
---@overload fun(x: number, y: number, z: number, w: number): Vector4
Vector4 = {}

---@return Vector4
---@overload fun(value: Vector2, z: number, w: number): Vector4
---@overload fun(value: Vector3, w: number): Vector4
---@overload fun(value: number): Vector4
---@overload fun(x: number, y: number, z: number, w: number): Vector4
function Vector4.New() end

---@param value Vector4
---@return Vector4
function Vector4.Abs(value) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.Add(left, right) end

---@param vector Vector4
---@param value number
---@return boolean
function Vector4.All(vector, value) end

---@param vector Vector4
---@return boolean
function Vector4.AllWhereAllBitsSet(vector) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.AndNot(left, right) end

---@param vector Vector4
---@param value number
---@return boolean
function Vector4.Any(vector, value) end

---@param vector Vector4
---@return boolean
function Vector4.AnyWhereAllBitsSet(vector) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.BitwiseAnd(left, right) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.BitwiseOr(left, right) end

---@param value1 Vector4
---@param min Vector4
---@param max Vector4
---@return Vector4
function Vector4.Clamp(value1, min, max) end

---@param value1 Vector4
---@param min Vector4
---@param max Vector4
---@return Vector4
function Vector4.ClampNative(value1, min, max) end

---@param condition Vector4
---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.ConditionalSelect(condition, left, right) end

---@param value Vector4
---@param sign Vector4
---@return Vector4
function Vector4.CopySign(value, sign) end

---@param array number[]
---@overload fun(self: Vector4, array: number[], index: integer)
function Vector4:CopyTo(array) end

---@param vector Vector4
---@return Vector4
function Vector4.Cos(vector) end

---@param vector Vector4
---@param value number
---@return integer
function Vector4.Count(vector, value) end

---@param vector Vector4
---@return integer
function Vector4.CountWhereAllBitsSet(vector) end

---@param value number
---@return Vector4
---@overload fun(vector: Vector2, z: number, w: number): Vector4
---@overload fun(vector: Vector3, w: number): Vector4
---@overload fun(x: number, y: number, z: number, w: number): Vector4
function Vector4.Create(value) end

---@param x number
---@return Vector4
function Vector4.CreateScalar(x) end

---@param x number
---@return Vector4
function Vector4.CreateScalarUnsafe(x) end

---@param vector1 Vector4
---@param vector2 Vector4
---@return Vector4
function Vector4.Cross(vector1, vector2) end

---@param degrees Vector4
---@return Vector4
function Vector4.DegreesToRadians(degrees) end

---@param value1 Vector4
---@param value2 Vector4
---@return number
function Vector4.Distance(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return number
function Vector4.DistanceSquared(value1, value2) end

---@param left Vector4
---@param right Vector4
---@return Vector4
---@overload fun(left: Vector4, divisor: number): Vector4
function Vector4.Divide(left, right) end

---@param vector1 Vector4
---@param vector2 Vector4
---@return number
function Vector4.Dot(vector1, vector2) end

---@param other Vector4
---@return boolean
---@overload fun(self: Vector4, obj: any): boolean
function Vector4:Equals(other) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.EqualsAll(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.EqualsAny(left, right) end

---@param vector Vector4
---@return Vector4
function Vector4.Exp(vector) end

---@param left Vector4
---@param right Vector4
---@param addend Vector4
---@return Vector4
function Vector4.FusedMultiplyAdd(left, right, addend) end

---@return integer
function Vector4:GetHashCode() end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.GreaterThan(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.GreaterThanAll(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.GreaterThanAny(left, right) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.GreaterThanOrEqual(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.GreaterThanOrEqualAll(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.GreaterThanOrEqualAny(left, right) end

---@param x Vector4
---@param y Vector4
---@return Vector4
function Vector4.Hypot(x, y) end

---@param vector Vector4
---@param value number
---@return integer
function Vector4.IndexOf(vector, value) end

---@param vector Vector4
---@return integer
function Vector4.IndexOfWhereAllBitsSet(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsEvenInteger(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsFinite(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsInfinity(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsInteger(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsNaN(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsNegative(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsNegativeInfinity(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsNormal(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsOddInteger(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsPositive(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsPositiveInfinity(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsSubnormal(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.IsZero(vector) end

---@param vector Vector4
---@param value number
---@return integer
function Vector4.LastIndexOf(vector, value) end

---@param vector Vector4
---@return integer
function Vector4.LastIndexOfWhereAllBitsSet(vector) end

---@return number
function Vector4:Length() end

---@return number
function Vector4:LengthSquared() end

---@param value1 Vector4
---@param value2 Vector4
---@param amount number
---@return Vector4
---@overload fun(value1: Vector4, value2: Vector4, amount: Vector4): Vector4
function Vector4.Lerp(value1, value2, amount) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.LessThan(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.LessThanAll(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.LessThanAny(left, right) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.LessThanOrEqual(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.LessThanOrEqualAll(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.LessThanOrEqualAny(left, right) end

---@param source number
---@return Vector4
---@overload fun(source: number, elementOffset: any): Vector4
function Vector4.LoadUnsafe(source) end

---@param vector Vector4
---@return Vector4
function Vector4.Log(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.Log2(vector) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.Max(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.MaxMagnitude(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.MaxMagnitudeNumber(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.MaxNative(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.MaxNumber(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.Min(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.MinMagnitude(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.MinMagnitudeNumber(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.MinNative(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.MinNumber(value1, value2) end

---@param left Vector4
---@param right Vector4
---@return Vector4
---@overload fun(left: Vector4, right: number): Vector4
---@overload fun(left: number, right: Vector4): Vector4
function Vector4.Multiply(left, right) end

---@param left Vector4
---@param right Vector4
---@param addend Vector4
---@return Vector4
function Vector4.MultiplyAddEstimate(left, right, addend) end

---@param value Vector4
---@return Vector4
function Vector4.Negate(value) end

---@param vector Vector4
---@param value number
---@return boolean
function Vector4.None(vector, value) end

---@param vector Vector4
---@return boolean
function Vector4.NoneWhereAllBitsSet(vector) end

---@param vector Vector4
---@return Vector4
function Vector4.Normalize(vector) end

---@param value Vector4
---@return Vector4
function Vector4.OnesComplement(value) end

---@param radians Vector4
---@return Vector4
function Vector4.RadiansToDegrees(radians) end

---@param vector Vector4
---@return Vector4
---@overload fun(vector: Vector4, mode: integer): Vector4
function Vector4.Round(vector) end

---@param vector Vector4
---@param xIndex integer
---@param yIndex integer
---@param zIndex integer
---@param wIndex integer
---@return Vector4
function Vector4.Shuffle(vector, xIndex, yIndex, zIndex, wIndex) end

---@param vector Vector4
---@return Vector4
function Vector4.Sin(vector) end

---@param vector Vector4
---@return any
function Vector4.SinCos(vector) end

---@param value Vector4
---@return Vector4
function Vector4.SquareRoot(value) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.Subtract(left, right) end

---@param value Vector4
---@return number
function Vector4.Sum(value) end

---@return string
---@overload fun(self: Vector4, format: string?): string
---@overload fun(self: Vector4, format: string?, formatProvider: any): string
function Vector4:ToString() end

---@param position Vector2
---@param matrix Matrix4x4
---@return Vector4
---@overload fun(value: Vector2, rotation: Quaternion): Vector4
---@overload fun(position: Vector3, matrix: Matrix4x4): Vector4
---@overload fun(value: Vector3, rotation: Quaternion): Vector4
---@overload fun(vector: Vector4, matrix: Matrix4x4): Vector4
---@overload fun(value: Vector4, rotation: Quaternion): Vector4
function Vector4.Transform(position, matrix) end

---@param vector Vector4
---@return Vector4
function Vector4.Truncate(vector) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.Xor(left, right) end

---@class VideoClip
---@field Bytes string
---@field Name string
---@overload fun(name: string, bytes: string): VideoClip
VideoClip = {}

---@param name string
---@param bytes string
---@return VideoClip
function VideoClip.New(name, bytes) end

---A WeChat profile as the open platform's user-info answer gives it; a field it lacks stays empty.
---@class WXuserInfo
---@field city string
---@field country string
---@field headimgurl string
---@field nickname string
---@field openid string
---@field privilege string
---@field province string
---@field sex string
---@field unionid string
---@overload fun(): WXuserInfo
WXuserInfo = {}

---@return WXuserInfo
function WXuserInfo.New() end

---@class WebForm
---@overload fun(): WebForm
WebForm = {}

---@return WebForm
function WebForm.New() end

---@param name string
---@param contents string
---@param fileName? string
---@param mimeType? string
function WebForm:AddBinaryData(name, contents, fileName, mimeType) end

---@param name string
---@param value string
function WebForm:AddField(name, value) end

---@class WebRequest
---@field Bytes string?
---@field Error string?
---@field IsDone boolean
---@field Text string?
---@field Url string
WebRequest = {}

---@param url string
---@param cancel? any
---@return WebRequest
function WebRequest.Get(url, cancel) end

---@param url string
---@param form WebForm
---@return WebRequest
function WebRequest.Post(url, form) end

---Browser sign-in: the web view of this object (its browser) shows the sign-in page the scripts give; each line the page writes to its console asks the platform's sign-in status service (checkUrl) whether the sign-in numbered mStateNum has completed, and a completed one fetches the WeChat profile into the user record and calls the held function once. The access token is never logged.
---@class ZFBorwserManager : Behaviour
---@field Instance ZFBorwserManager?
---@field checkUrl string Address of the platform's sign-in status service.
---@field mIsChecked boolean False while a status request is outstanding.
---@field mStateNum integer
---@field mWeChatLoginFunc function? Called once the profile has arrived.
ZFBorwserManager = {}

---@param func function
---@param url string
---@param state integer
function ZFBorwserManager:GoToURLInput(func, url, state) end

---The client's class-wide settings. Main thread only.
---@class Zendrel.AppConst
---@field AppName string
---@field AppPrefix string
---@field ApplePay boolean
---@field BundleMode boolean
---@field DebugMode boolean
---@field DownloadTransferURL string
---@field EncryptKey string The configuration key; a secret, read from the deployment settings.
---@field ExampleMode boolean
---@field ExtName string
---@field FSocketAddress string
---@field FSocketPort integer
---@field FrameworkRoot string Development tooling root below the install data path.
---@field GSocketAddress string
---@field GSocketPort integer
---@field GameFrameRate integer
---@field GuestLogin boolean
---@field HTTP_URL string
---@field HallResVersionCode integer
---@field IsAccountLogin boolean
---@field IsNewVersionClearRes boolean
---@field IsOutsideStore boolean
---@field IsShowHallBtn boolean
---@field IsWechatLogin boolean
---@field LQ boolean
---@field LuaBundleMode boolean
---@field LuaByteMode boolean
---@field LuaDecryptMode boolean
---@field LuaTempDir string
---@field Platform integer
---@field RES_URL string
---@field ScreenHeight integer
---@field ScreenWidth integer
---@field TextInvite boolean
---@field TimerInterval integer
---@field UpdateMode boolean
---@field UpdateURL string
---@field UserId string
---@field VersionCode integer
---@field WebUrl string Root of the per-platform update folders.
---@field WechatAlipay boolean
---@field ZSocketAddress string
---@field ZSocketPort integer
---@field m_bEditorMode boolean
Zendrel.AppConst = {}

function Zendrel.AppConst.initPlatform() end

---Little-endian writer and reader of packet bodies, bound for the scripts. A buffer writes (built empty) or reads (built over bytes) for its whole life. The lower-case members are the scripts' names for the same operations.
---@class Zendrel.ByteBuffer
---@overload fun(): Zendrel.ByteBuffer
---@overload fun(data: string?): Zendrel.ByteBuffer
Zendrel.ByteBuffer = {}

---@return Zendrel.ByteBuffer
---@overload fun(data: string?): Zendrel.ByteBuffer
function Zendrel.ByteBuffer.New() end

function Zendrel.ByteBuffer:Close() end

---Sets each writable property of target from the field of origin with the same name.
---@param origin any
---@param target any
function Zendrel.ByteBuffer.CopyValue(origin, target) end

function Zendrel.ByteBuffer:Flush() end

---@return boolean
function Zendrel.ByteBuffer:ReadBool() end

---As ReadBytes(); the binding hands the bytes to scripts as a byte string.
---@return string
function Zendrel.ByteBuffer:ReadBuffer() end

---@return integer
function Zendrel.ByteBuffer:ReadByte() end

---A 4-byte count n, then n bytes.
---@return string
---@overload fun(self: Zendrel.ByteBuffer, length: integer): string
function Zendrel.ByteBuffer:ReadBytes() end

---@return number
function Zendrel.ByteBuffer:ReadDouble() end

---@return number
function Zendrel.ByteBuffer:ReadFloat() end

---@return integer
function Zendrel.ByteBuffer:ReadInt() end

---@return integer
function Zendrel.ByteBuffer:ReadInt16() end

---@return integer
function Zendrel.ByteBuffer:ReadInt32() end

---The signed 64-bit value as decimal text, so scripts keep all 64 bits.
---@return string
function Zendrel.ByteBuffer:ReadInt64() end

---@return integer
function Zendrel.ByteBuffer:ReadLong() end

---@return integer
function Zendrel.ByteBuffer:ReadShort() end

---@return number
function Zendrel.ByteBuffer:ReadSingle() end

---length bytes as UTF-16 little-endian text, without NUL characters and white space at either end.
---@param length integer
---@return string
---@overload fun(self: Zendrel.ByteBuffer): string
function Zendrel.ByteBuffer:ReadString(length) end

---@return integer
function Zendrel.ByteBuffer:ReadUInt16() end

---@return integer
function Zendrel.ByteBuffer:ReadUInt32() end

---A reading buffer over this buffer's bytes; this one is closed.
---@return Zendrel.ByteBuffer
function Zendrel.ByteBuffer:SetNewReader() end

---Every byte written so far (or the bytes read over).
---@return string
function Zendrel.ByteBuffer:ToBytes() end

---@param v boolean
function Zendrel.ByteBuffer:WriteBool(v) end

---The bytes of a script byte string, no count.
---@param strBuffer string
function Zendrel.ByteBuffer:WriteBuffer(strBuffer) end

---@param v integer
function Zendrel.ByteBuffer:WriteByte(v) end

---@param v string
function Zendrel.ByteBuffer:WriteBytes(v) end

---@param v number
function Zendrel.ByteBuffer:WriteDouble(v) end

---@param v number
function Zendrel.ByteBuffer:WriteFloat(v) end

---@param v integer
function Zendrel.ByteBuffer:WriteInt(v) end

---@param v integer
function Zendrel.ByteBuffer:WriteInt16(v) end

---@param v integer
function Zendrel.ByteBuffer:WriteInt32(v) end

---@param v integer
function Zendrel.ByteBuffer:WriteInt64(v) end

---@param v integer
function Zendrel.ByteBuffer:WriteLong(v) end

---@param v integer
function Zendrel.ByteBuffer:WriteShort(v) end

---@param v number
function Zendrel.ByteBuffer:WriteSingle(v) end

---A 2-byte count, then the text in UTF-8; only the text bytes count in the length.
---@param v string
---@overload fun(self: Zendrel.ByteBuffer, v: string, length: integer)
function Zendrel.ByteBuffer:WriteString(v) end

---@param v integer
function Zendrel.ByteBuffer:WriteUInt16(v) end

---@param v integer
function Zendrel.ByteBuffer:WriteUInt32(v) end

---@return integer
function Zendrel.ByteBuffer:getCurReadLength() end

---@return integer
function Zendrel.ByteBuffer:getLength() end

---@return integer
function Zendrel.ByteBuffer:getcurlen() end

---@return integer
function Zendrel.ByteBuffer:getlen() end

---@param v boolean
function Zendrel.ByteBuffer:pushbool(v) end

---@param v integer
function Zendrel.ByteBuffer:pushbyte(v) end

---@param v number
function Zendrel.ByteBuffer:pushdouble(v) end

---@param v integer
function Zendrel.ByteBuffer:pushdword(v) end

---@param v number
function Zendrel.ByteBuffer:pushfloat(v) end

---@param v integer
function Zendrel.ByteBuffer:pushint(v) end

---@param v integer
function Zendrel.ByteBuffer:pushscore(v) end

---@param v integer
function Zendrel.ByteBuffer:pushshort(v) end

---@param v string
---@overload fun(self: Zendrel.ByteBuffer, v: string, length: integer)
function Zendrel.ByteBuffer:pushstring(v) end

---@param v integer
function Zendrel.ByteBuffer:pushword(v) end

---@return boolean
function Zendrel.ByteBuffer:readbool() end

---@return integer
function Zendrel.ByteBuffer:readbyte() end

---@return number
function Zendrel.ByteBuffer:readdouble() end

---@return integer
function Zendrel.ByteBuffer:readdword() end

---@return number
function Zendrel.ByteBuffer:readfloat() end

---@return integer
function Zendrel.ByteBuffer:readint() end

---@return string
function Zendrel.ByteBuffer:readscore() end

---@return integer
function Zendrel.ByteBuffer:readshort() end

---@param length integer
---@return string
---@overload fun(self: Zendrel.ByteBuffer): string
function Zendrel.ByteBuffer:readstring(length) end

---@return integer
function Zendrel.ByteBuffer:readword() end

---@param n integer
function Zendrel.ByteBuffer:setCurReadLength(n) end

---@param n integer
function Zendrel.ByteBuffer:setLength(n) end

---A download of one address into one file that a routine can wait for (yield it). The body is staged under a temporary name and renamed into place only when whole, so a failure or a kill never leaves a truncated file. Scripts read its progress from the package-download notification.
---@class Zendrel.ContentDownload
---@field Error string? Null until done, and when the file is in place.
---@field FilePath string
---@field IsDone boolean
---@field Url string
---@field progress number 0 to 1; 1 once the file is in place.
Zendrel.ContentDownload = {}

---Keeps the managers' object alive, holds the data path, brings the hall and the game packages up to date and starts the hall scripts; also the back key, the resume hook and the share code. Main thread only, except where a worker thread hands back a finished extraction.
---@class Zendrel.GameManager : Manager
---@field DataPath string
---@field HallResID integer
---@field InstallDirPath string
---@field InstallResID integer
---@field InstallZIPPath string
---@field Instance Zendrel.GameManager? The run's component: the cached one, else the one found in the scene.
---@field MobileLoginData string The whole text of the last mobile login data answer.
---@field initialize boolean True once the hall scripts have been started in this run.
Zendrel.GameManager = {}

---@param kindid string
---@param resVersion integer
function Zendrel.GameManager:AddUnityGameList(kindid, resVersion) end

---Downloads one file on the shared worker thread; IsDownOK tells when it is in place.
---@param url string
---@param file string
function Zendrel.GameManager:BeginDownload(url, file) end

---Extracts the package through the shared worker thread, always into the data folder.
---@param zipdataPath string
---@param dirPath string
---@param resID integer
function Zendrel.GameManager:BeginExtract(zipdataPath, dirPath, resID) end

---Extracts the package on a thread of its own; the main thread announces the end.
---@param zipdataPath string
---@param dirPath string
---@param resID integer
function Zendrel.GameManager:BeginMainExtract(zipdataPath, dirPath, resID) end

---Checks the app version (on the loading manager when there is one) and then starts the hall update.
function Zendrel.GameManager:CheckAppUpdate() end

---Hands a share code found on the clipboard to the hall ("HallManager"."EnableZhikouling") and clears the clipboard; does nothing while the hall panel is not shown.
function Zendrel.GameManager:CheckClipboardData() end

---Hall: the data folder, its "lua/" folder and the MD5 list exist. Game: its folder and its MD5 list exist.
---@param resID integer
---@return boolean
function Zendrel.GameManager:CheckResIsInstall(resID) end

---The digest saved with the installed package; empty when missing or unreadable.
---@param resID integer
---@return string
function Zendrel.GameManager:GetGameMD5(resID) end

---@param resID integer
---@return string
function Zendrel.GameManager:GetGameMD5Path(resID) end

---The installed version; -1 when the file is missing or unreadable.
---@param resID integer
---@return integer
function Zendrel.GameManager:GetLoaclResVersionCode(resID) end

---@param resID integer
---@return string
function Zendrel.GameManager:GetLoaclResVersionPath(resID) end

---The MD5 list of the last completed update; empty when missing or unreadable.
---@param resID integer
---@return string
function Zendrel.GameManager:GetLocalFiles(resID) end

---@param resID integer
---@return string
function Zendrel.GameManager:GetLocalFilesPath(resID) end

---@param resID integer
---@return string
function Zendrel.GameManager:GetResLocalUrl(resID) end

---@param resID integer
---@return string
function Zendrel.GameManager:GetResNameByID(resID) end

---@param resID integer
---@return string
function Zendrel.GameManager:GetResWebUrl(resID) end

---The server's version: the hall's from the version check, a game's from the table; where a signed release record names the version, the record's.
---@param resID integer
---@return integer
function Zendrel.GameManager:GetServerResVersionCode(resID) end

---The server version of a game from the table; 0 when the game is not in it.
---@param kindid string
---@return integer
function Zendrel.GameManager:GetUnityGameVersionCode(kindid) end

---The iOS picture picker's result; handled as LoadUserCustomizeHead.
---@param path string
function Zendrel.GameManager:IOSSelectImgResult(path) end

---@param file string
---@return boolean
function Zendrel.GameManager:IsDownOK(file) end

---A picture the player picked as avatar: its file path goes to the scripts' "LoginCtrl"."postImg".
---@param path string
function Zendrel.GameManager:LoadUserCustomizeHead(path) end

---@param resID integer
function Zendrel.GameManager:OnDownloadGameZips(resID) end

---Downloads the package of resID into the data folder and starts its extraction; completion, when given, runs once the package is written.
---@param resID integer
---@param completion (fun())?
function Zendrel.GameManager:OnDownloadZIPRes(resID, completion) end

---Starts the hall scripts: the script host, the ten hall modules, then "HallManager"."OnInitOK".
function Zendrel.GameManager:OnResourceInited() end

---The worker thread's completions (on that thread): extractions and downloads; other notices are ignored.
---@param data Zendrel.NotiData
function Zendrel.GameManager:OnThreadCompleted(data) end

---Package-level update: the installed game's digest decides between a file update and the whole package.
---@param resID integer
function Zendrel.GameManager:OnUpdateGameAction(resID) end

---File-level update, or the package when the game is not installed.
---@param resID integer
function Zendrel.GameManager:OnUpdateGameAction2(resID) end

---@param resID integer
function Zendrel.GameManager:OnUpdateGameZips(resID) end

---Updates the installed hall, or downloads its package when it is not installed. The release record the game configuration's check has just fetched is used as it is; otherwise it is fetched first.
function Zendrel.GameManager:OnUpdateHallAction() end

---Brings the content of resID up to the server's version, file by file.
---@param resID integer
function Zendrel.GameManager:OnUpdateRes(resID) end

function Zendrel.GameManager:ResetUnityGameList() end

---Saves the digest verbatim; an empty text writes nothing.
---@param resID integer
---@param filesText string?
function Zendrel.GameManager:SaveGameMD5(resID, filesText) end

---Saves the list verbatim; an empty or absent text writes nothing.
---@param resID integer
---@param filesText string?
function Zendrel.GameManager:SaveLocalFiles(resID, filesText) end

---@param resID integer
---@param code integer
function Zendrel.GameManager:SaveLocalResVersion(resID, code) end

---Checks the installed files of the hall and the games against their lists and fetches again those that differ, showing the progress on the game-loading screen over the hall; then calls done with (checked, repaired, failed). A check already running is not started twice.
---@param done function?
function Zendrel.GameManager:VerifyInstalledFiles(done) end

---Forwards an object's life, frames and UI events to the scripts: by name (module = the object's name) and to the object's script table. Holds the scripts' click, press and drag handlers of other objects, keyed by id.
---@class Zendrel.LuaBehaviour : Base
---@field IndexClick integer
---@field IndexDrag integer
---@field IndexDragEnd integer
---@field IndexDragStart integer
---@field IndexMax integer
---@field IndexPress integer
---@field bundlePath string?
---@field data string?
Zendrel.LuaBehaviour = {}

---@param go SceneObject?
---@param func function?
---@overload fun(self: Zendrel.LuaBehaviour, go: SceneObject?, func: function?, lt: table?)
function Zendrel.LuaBehaviour:AddClick(go, func) end

---@param go SceneObject?
---@param func function?
---@overload fun(self: Zendrel.LuaBehaviour, go: SceneObject?, func: function?, lt: table?)
function Zendrel.LuaBehaviour:AddDrag(go, func) end

---@param go SceneObject?
---@param func function?
---@overload fun(self: Zendrel.LuaBehaviour, go: SceneObject?, func: function?, lt: table?)
function Zendrel.LuaBehaviour:AddDragEnd(go, func) end

---@param go SceneObject?
---@param func function?
---@overload fun(self: Zendrel.LuaBehaviour, go: SceneObject?, func: function?, lt: table?)
function Zendrel.LuaBehaviour:AddDragStart(go, func) end

---@param rd Component
---@param ve Vector3
---@param mode integer
function Zendrel.LuaBehaviour:AddForce(rd, ve, mode) end

---@param go SceneObject?
---@param func function?
---@overload fun(self: Zendrel.LuaBehaviour, go: SceneObject?, func: function?, lt: table?)
function Zendrel.LuaBehaviour:AddPress(go, func) end

function Zendrel.LuaBehaviour:ClearClick() end

function Zendrel.LuaBehaviour:ClearDrag() end

function Zendrel.LuaBehaviour:ClearDragEnd() end

function Zendrel.LuaBehaviour:ClearDragStart() end

function Zendrel.LuaBehaviour:ClearPress() end

---@param srcObj SceneObject
---@param objName string
---@return SceneObject
---@overload fun(self: Zendrel.LuaBehaviour, srcObj: SceneObject, objName: string, resetLocalScale: boolean): SceneObject
function Zendrel.LuaBehaviour:CloneObject(srcObj, objName) end

---A copy of the own object at its world pose, named objName, with no parent.
---@param objName string
---@return SceneObject
function Zendrel.LuaBehaviour:CloneSelf(objName) end

---@param srcCamera Camera
---@param desCamera Camera
---@param src SceneObject
---@param des SceneObject
---@return Vector3
function Zendrel.LuaBehaviour:ConvertScreenPositionForGameObject(srcCamera, desCamera, src, des) end

---@param obj SceneObject?
function Zendrel.LuaBehaviour:DestroyObj(obj) end

---@param at Component?
---@param name string
---@return any
function Zendrel.LuaBehaviour:GetAnimationClip(at, name) end

---@param renderer any
---@param materialIndex integer
---@return Material?
function Zendrel.LuaBehaviour:GetMaterialFromRenderer(renderer, materialIndex) end

---@param value number
---@return boolean
function Zendrel.LuaBehaviour:IsNaN(value) end

---A tap on the own object.
function Zendrel.LuaBehaviour:OnClick() end

---For binding to UI controls in templates: the named call gets go, the table call the own object.
---@param go SceneObject
function Zendrel.LuaBehaviour:OnClickEvent(go) end

---Stores the text, the bundle the object came from (released with the object) and the script table.
---@param bundlePath string?
---@param text string?
---@param lt table?
---@overload fun(self: Zendrel.LuaBehaviour, bundlePath: string?)
---@overload fun(self: Zendrel.LuaBehaviour, bundlePath: string?, text: string?)
function Zendrel.LuaBehaviour:OnInit(bundlePath, text, lt) end

---A press or release on the own object.
---@param pressed boolean
function Zendrel.LuaBehaviour:OnPress(pressed) end

---@param go SceneObject
function Zendrel.LuaBehaviour:OnPressEvent(go) end

---@param go SceneObject?
function Zendrel.LuaBehaviour:RemoveClick(go) end

---@param go SceneObject?
function Zendrel.LuaBehaviour:RemoveDrag(go) end

---@param go SceneObject?
function Zendrel.LuaBehaviour:RemoveDragEnd(go) end

---@param go SceneObject?
function Zendrel.LuaBehaviour:RemoveDragStart(go) end

---@param go SceneObject?
function Zendrel.LuaBehaviour:RemovePress(go) end

---@param ani Component
---@param key string
---@param bReverse boolean
---@param speed number
function Zendrel.LuaBehaviour:SetAnimationReverse(ani, key, bReverse, speed) end

---@param obj SceneObject
---@param ve Vector3
function Zendrel.LuaBehaviour:SetLocalRotation(obj, ve) end

---@param gameID integer
---@param obj SceneObject
---@param materialIndex integer
---@param color Color
---@param key string
function Zendrel.LuaBehaviour:SetMaterialColor(gameID, obj, materialIndex, color, key) end

---@param gameID integer
---@param obj SceneObject
---@param materialIndex integer
---@param color Color
---@param key string
function Zendrel.LuaBehaviour:SetMaterialColorAssetsBundle(gameID, obj, materialIndex, color, key) end

---@param gameID integer
---@param obj SceneObject
---@param materialIndex integer
---@param texturePath string
---@param key string
function Zendrel.LuaBehaviour:SetMaterialTexture(gameID, obj, materialIndex, texturePath, key) end

---@param collider Component
---@param type integer
---@param nCombine integer
---@param dynamicFriction number
function Zendrel.LuaBehaviour:SetPhysicMaterialCombine(collider, type, nCombine, dynamicFriction) end

---@param rd Component
---@param n integer
function Zendrel.LuaBehaviour:SetRigidbody(rd, n) end

---@param tex Component
---@param name string
function Zendrel.LuaBehaviour:SetShaderForUITexture(tex, name) end

---@param gameID integer
---@param obj SceneObject
---@param materialIndex integer
---@param color Color
---@param key string
function Zendrel.LuaBehaviour:SetSkinnedMaterialColor(gameID, obj, materialIndex, color, key) end

---@param obj SceneObject
---@param materialIndex integer
---@param key string
---@param ve2 Vector2
function Zendrel.LuaBehaviour:SetSkinnedMaterialOffset(obj, materialIndex, key, ve2) end

---@param gameID integer
---@param obj SceneObject
---@param materialIndex integer
---@param texturePath string
---@param key string
function Zendrel.LuaBehaviour:SetSkinnedMaterialTexture(gameID, obj, materialIndex, texturePath, key) end

---@param gameID integer
---@param obj SceneObject
---@param texturePath string
function Zendrel.LuaBehaviour:SetUiTexture(gameID, obj, texturePath) end

---@param camera Camera
---@param obj SceneObject
---@return boolean
function Zendrel.LuaBehaviour:getTouchCollide(camera, obj) end

---@param camera Camera
---@return SceneObject?
function Zendrel.LuaBehaviour:getTouchCollideObj(camera) end

---@param camera Camera
---@param obj SceneObject
---@return Vector3
function Zendrel.LuaBehaviour:getTouchPositionForGameObject(camera, obj) end

---The scripts' way to the native managers and a few callback helpers.
---@class Zendrel.LuaHelper
Zendrel.LuaHelper = {}

---A parameterless callback that calls the script function.
---@param func function
---@return fun()
function Zendrel.LuaHelper.Action(func) end

---@return AccountManager?
function Zendrel.LuaHelper.GetAccountManager() end

---@return AppsFlyerManager?
function Zendrel.LuaHelper.GetAppsFlyerManager() end

---@return Zendrel.GameManager?
function Zendrel.LuaHelper.GetGameManager() end

---@return GameResManager?
function Zendrel.LuaHelper.GetGameResManager() end

---@return HeadManager?
function Zendrel.LuaHelper.GetHeadManager() end

---@return IOSManager?
function Zendrel.LuaHelper.GetIOSManager() end

---@return JavaManager?
function Zendrel.LuaHelper.GetJavaManager() end

---@return LeanTweenManager
function Zendrel.LuaHelper.GetLeanTweenManager() end

---@return LoadingManager?
function Zendrel.LuaHelper.GetLoadingManager() end

---@return LogManager?
function Zendrel.LuaHelper.GetLogManager() end

---@return Zendrel.LuaManager?
function Zendrel.LuaHelper.GetLuaManager() end

---@return NetFServer?
function Zendrel.LuaHelper.GetNetFManager() end

---@return NetGServer?
function Zendrel.LuaHelper.GetNetGManager() end

---@return NetZServer?
function Zendrel.LuaHelper.GetNetZManager() end

---@return NetworkPing?
function Zendrel.LuaHelper.GetNetworkPing() end

---@return NotifacitionCenter
function Zendrel.LuaHelper.GetNotifacitionCente2r() end

---@return NotifacitionCenter
function Zendrel.LuaHelper.GetNotifacitionCenter() end

---@return Zendrel.PanelManager?
function Zendrel.LuaHelper.GetPanelManager() end

---@return PayManager?
function Zendrel.LuaHelper.GetPayManager() end

---@return QREncodeManager?
function Zendrel.LuaHelper.GetQREncodeManager() end

---@return RecordBtn?
function Zendrel.LuaHelper.GetRecordBtn() end

---@return Zendrel.ResourceManager?
function Zendrel.LuaHelper.GetResManager() end

---@return SDKLoginManager?
function Zendrel.LuaHelper.GetSDKLoginManager() end

---@return TrumpetManager?
function Zendrel.LuaHelper.GetTrumpetManager() end

---A class of the client by its full name; null when there is none.
---@param classname string
---@return any
function Zendrel.LuaHelper.GetType(classname) end

---@return MyUserInfo?
function Zendrel.LuaHelper.GetUserInfoManager() end

---Calls the function with the buffer when there is one, then logs the buffer's length.
---@param data Zendrel.ByteBuffer
---@param func function?
function Zendrel.LuaHelper.OnCallLuaFunc(data, func) end

---Logs the text and its length, then calls the function with the text when there is one.
---@param data string
---@param func function?
function Zendrel.LuaHelper.OnJsonCallFunc(data, func) end

---A UI callback (as the per-object event listener takes) that calls the script function with the object that fired.
---@param func function
---@return fun(obj: SceneObject)
function Zendrel.LuaHelper.VoidDelegate(func) end

---The script host (registered as "LuaScriptMgr"): owns the one VM, runs modules and makes the named calls. Main thread only.
---@class Zendrel.LuaManager : Manager
---@field Instance Zendrel.LuaManager? The host component: the cached one, else the one found in the scene.
Zendrel.LuaManager = {}

---Adds the search root data folder + "/Lua/" + searchPath.
---@param searchPath string
function Zendrel.LuaManager:AddLuaSearchPath(searchPath) end

---Calls the script function with the dotted name: its results, or null when it returns nothing or is missing.
---@param funcName string
---@param ... any
---@return any[]?
function Zendrel.LuaManager:CallFunction(funcName, ...) end

---Removes the per-frame driver, stops the scripts' routines and disposes the VM; later calls fail. Called while a script runs (by a script), the host closes once that call has returned, on the next frame.
function Zendrel.LuaManager:Close() end

---Runs the module filename ("Logic/HallManager", or with ".lua"/".luac" to pick the file).
---@param filename string
function Zendrel.LuaManager:DoFile(filename) end

---Sets the search roots, starts the VM, runs the entry module "Main" and its function Main, then starts the per-frame driver.
function Zendrel.LuaManager:InitStart() end

function Zendrel.LuaManager:LuaGC() end

---@param searchPath string
function Zendrel.LuaManager:RemoveLuaSearchPath(searchPath) end

---Stops every routine running on this component (the scripts' routines run here).
function Zendrel.LuaManager:StopAllCoroutineByLua() end

---@return any
function Zendrel.LuaManager:getLuaState() end

---A smaller script-driven component: named calls to a configured module, click handlers keyed by object name, and a bundle it owns and frees with the object.
---@class Zendrel.MyLuaBehaviour : Base
---@field data string?
---@field luaName string?
Zendrel.MyLuaBehaviour = {}

---Adds a click handler for go, keyed by go's name; a second one for the same name is refused.
---@param go SceneObject?
---@param func function?
function Zendrel.MyLuaBehaviour:AddClick(go, func) end

function Zendrel.MyLuaBehaviour:ClearClick() end

---The template called name in the own bundle, or none.
---@param name string
---@return Template?
function Zendrel.MyLuaBehaviour:LoadAsset(name) end

function Zendrel.MyLuaBehaviour:MyAwake() end

function Zendrel.MyLuaBehaviour:MyStart() end

function Zendrel.MyLuaBehaviour:OnClick() end

---@param go SceneObject
function Zendrel.MyLuaBehaviour:OnClickEvent(go) end

---@param luaname string
---@param bundle AssetBundle?
---@param text string?
---@overload fun(self: Zendrel.MyLuaBehaviour, luaname: string, bundle: AssetBundle?)
function Zendrel.MyLuaBehaviour:OnInit(luaname, bundle, text) end

---@param go SceneObject?
function Zendrel.MyLuaBehaviour:RemoveClick(go) end

---A named result with one parameter, as the worker thread reports it.
---@class Zendrel.NotiData
---@field evName string
---@field evParam any
---@overload fun(name: string, param: any): Zendrel.NotiData
Zendrel.NotiData = {}

---@param name string
---@param param any
---@return Zendrel.NotiData
function Zendrel.NotiData.New(name, param) end

---Opens panels by name from their bundles under one of the two UI roots, with a script-driven component bound to the script's table; builds a game's table screen from several bundles; finds and closes panels. While a panel loads it drives the loading screen and publishes the load progress. Main thread only.
---@class Zendrel.PanelManager : Manager
---@field AddSpeed number
---@field Instance Zendrel.PanelManager?
---@field downloadWWW AssetBundleCreateRequest?
---@field panelProgress number
Zendrel.PanelManager = {}

---Destroys the object name + "Panel" if it exists; never lets an error escape.
---@param name string
function Zendrel.PanelManager:ClosePanel(name) end

---Starts StartCreateGamePanel on this component.
---@param gameID integer
---@param showProgress boolean
---@param func function?
---@param lt table?
---@param lPanel table
function Zendrel.PanelManager:CreateGamePanel(gameID, showProgress, func, lt, lPanel) end

---Loads panel name + "Panel" from Prefabs/, hangs the copy under the first or second UI root and calls func with it.
---@param name string
---@param showProgress boolean
---@param firstGUI boolean
---@param func function?
---@param lt table?
---@param layerName string?
---@overload fun(self: Zendrel.PanelManager, name: string, showProgress: boolean, firstGUI: boolean, func: function?, lt: table?)
function Zendrel.PanelManager:CreatePanel(name, showProgress, firstGUI, func, lt, layerName) end

---@param name string
---@return SceneObject?
function Zendrel.PanelManager:GetPanel(name) end

---@param name string
---@return Transform
function Zendrel.PanelManager:GetPanelTransform(name) end

---Builds the entries of lPanel in order: the first is the panel (name + "Panel"), each later one hangs under the panel's child at its "depend" path (the panel itself when empty). A missing bundle, asset or child stops the routine with an error; the loading screen then stays and func is not called.
---@param gameID integer
---@param showProgress boolean
---@param func function?
---@param lt table?
---@param lPanel table
---@return any
function Zendrel.PanelManager:StartCreateGamePanel(gameID, showProgress, func, lt, lPanel) end

---Notification handler: tracks the bundle load posted under the panel's bundle path.
---@param param any
function Zendrel.PanelManager:onLoadPanelEvent(param) end

---Turns a short bundle path into its loaded asset: reads the file, undoes the head transform, loads the bundle and takes the asset it is named after. Requests for a path in flight wait behind the first one. Main thread only.
---@class Zendrel.ResourceManager : Manager
---@field ResExtends any File extensions per kind, read only by CheckExtendExists.
Zendrel.ResourceManager = {}

---Stores the bundle unless one is stored under the path already (the first one stays).
---@param resPath string
---@param bundle AssetBundle
function Zendrel.ResourceManager:AddBundleCache(resPath, bundle) end

---@param resPath string
---@param asset any
function Zendrel.ResourceManager:AddResCache(resPath, asset) end

---Data folder + path, with ".unity3d" added unless the path ends so.
---@param path string
---@param type integer
---@return string
---@overload fun(self: Zendrel.ResourceManager, path: string): string
function Zendrel.ResourceManager:BuildPath(path, type) end

---The first extension under which the file exists (a leading "Assets" dropped), or the empty text.
---@param path string
---@param extends string[]
---@return string
function Zendrel.ResourceManager:CheckExtendExists(path, extends) end

---@param path string
function Zendrel.ResourceManager:DeleteAB(path) end

---Closes the open bundle with everything taken from it and drops the cached asset.
---@param resPath string
function Zendrel.ResourceManager:DeleteABFullPath(resPath) end

---Closes every open bundle with its assets and drops their cached assets; assets of closed bundles stay.
function Zendrel.ResourceManager:DeleteAllAB() end

---Reads one bundle file by full path, undoes its head transform and loads it; the callback gets the bundle, or none when the file cannot be read or is not a bundle. A file that fails is fetched again by its list entry when it differs from the listed digest, and loaded once more. Posts the pending load under resPath.
---@param resPath string
---@param onLoadAB (fun(obj: AssetBundle?))?
---@return any
function Zendrel.ResourceManager:EncryptAB(resPath, onLoadAB) end

---@param keyPath string
---@return AssetBundle?
function Zendrel.ResourceManager:GetAssetBundle(keyPath) end

---Empties the caches (open bundles stay open) and loads the shared dialog templates, then calls func.
---@param func (fun())?
function Zendrel.ResourceManager:Initialize(func) end

---Loads a WAV, MP3 or Ogg file from the device's storage and calls back with the clip.
---@param path string
---@param callback function?
function Zendrel.ResourceManager:LoadAudioClipFromMusicFile(path, callback) end

---@param path string
---@param onLoadComplete (fun(obj: AudioClip?))?
---@overload fun(self: Zendrel.ResourceManager, path: string, onLoadComplete: (fun(obj: AudioClip?))?, isUnload: boolean)
function Zendrel.ResourceManager:LoadAudioClipRes(path, onLoadComplete) end

---Hands a fresh copy of the template to the callback, also when the template comes from the cache.
---@param path string
---@param onLoadComplete (fun(obj: SceneObject?))?
---@overload fun(self: Zendrel.ResourceManager, path: string, onLoadComplete: (fun(obj: SceneObject?))?, isUnload: boolean)
function Zendrel.ResourceManager:LoadGameObjectRes(path, onLoadComplete) end

---@param path string
---@param onLoadComplete (fun(obj: Texture2D?))?
---@overload fun(self: Zendrel.ResourceManager, path: string, onLoadComplete: (fun(obj: Texture2D?))?, isUnload: boolean)
function Zendrel.ResourceManager:LoadTextureRes(path, onLoadComplete) end

---@param path string
---@param onLoadComplete (fun(obj: VideoClip?))?
---@overload fun(self: Zendrel.ResourceManager, path: string, onLoadComplete: (fun(obj: VideoClip?))?, isUnload: boolean)
function Zendrel.ResourceManager:LoadVideoClipRes(path, onLoadComplete) end

---@param path string
function Zendrel.ResourceManager:UnloadAB(path) end

---Closes the open bundle keeping what was taken from it; the cached asset still answers requests.
---@param resPath string
function Zendrel.ResourceManager:UnloadABFullPath(resPath) end

---A job for the worker thread: "UpdateDownload" (url, target file) or "UpdateExtract" (zip, folder, package id).
---@class Zendrel.ThreadEvent
---@field Key string
---@field evParams any
---@overload fun(): Zendrel.ThreadEvent
---@overload fun(key: string, parameters: any[]): Zendrel.ThreadEvent
Zendrel.ThreadEvent = {}

---An event with its parameters; scripts pass them as a table.
---@return Zendrel.ThreadEvent
---@overload fun(key: string, parameters: any[]): Zendrel.ThreadEvent
function Zendrel.ThreadEvent.New() end

---One worker thread that downloads and extracts for the content update, one event at a time in the order posted, and reports each completion and the download speed. The thread is created with the component, started with it and stopped (cooperatively: running work is cancelled, then the thread is joined) when it is destroyed.
---@class Zendrel.ThreadManager : Manager
---@overload fun(): Zendrel.ThreadManager
Zendrel.ThreadManager = {}

---@return Zendrel.ThreadManager
function Zendrel.ThreadManager.New() end

---The scripts' form: the script function is called on the main thread, on the frame after each report.
---@param ev Zendrel.ThreadEvent
---@param func function?
function Zendrel.ThreadManager:AddEvent(ev, func) end

---One entry of the timer: its target, its run count and its stop and delete marks.
---@class Zendrel.TimerInfo
---@field className string
---@field delete boolean
---@field stop boolean
---@field target any
---@field tick integer
---@overload fun(className: string, target: any): Zendrel.TimerInfo
Zendrel.TimerInfo = {}

---@param className string
---@param target any
---@return Zendrel.TimerInfo
function Zendrel.TimerInfo.New(className, target) end

---Ticks its entries once per interval (one second from start) on the main thread.
---@class Zendrel.TimerManager : Manager
---@field Interval number
---@overload fun(): Zendrel.TimerManager
Zendrel.TimerManager = {}

---@return Zendrel.TimerManager
function Zendrel.TimerManager.New() end

---@param info Zendrel.TimerInfo
function Zendrel.TimerManager:AddTimerEvent(info) end

---Marks the entry; it leaves the list at the end of the next tick.
---@param info Zendrel.TimerInfo
function Zendrel.TimerManager:RemoveTimerEvent(info) end

---@param info Zendrel.TimerInfo
function Zendrel.TimerManager:ResumeTimerEvent(info) end

---Runs the tick now and then every value seconds, replacing any earlier schedule.
---@param value number
function Zendrel.TimerManager:StartTimer(value) end

function Zendrel.TimerManager:StopTimer() end

---@param info Zendrel.TimerInfo
function Zendrel.TimerManager:StopTimerEvent(info) end

---Small services for the scripts and the native layer; reached by scripts as Zendrel.Util.
---@class Zendrel.Util
---@field DataPath string The data folder: the persistent data folder, the app's name in lower case, and "/".
---@field Key_URLEncrypt string Signing key of web-interface calls, from the deployment settings. A secret: never show or log it.
---@field RawPath string The persistent data folder and "/".
---@field streamingAssetsPathWWW string The read-only content folder as an address: "file://" + the folder + "/".
Zendrel.Util = {}

---Adds (does not replace) a click callback on go's UI event listener that calls luafunc with no arguments.
---@param go SceneObject?
---@param luafunc function?
function Zendrel.Util.AddClick(go, luafunc) end

---go's component of the class named classname (the app's own code first), added when go has none.
---@param go SceneObject
---@param classname string
---@return Component
---@overload fun(go: SceneObject, assembly: string, classname: string): Component
function Zendrel.Util.AddComponent(go, classname) end

---Adds force ve to the rigid body with force mode mode.
---@param rd Component
---@param ve Vector3
---@param mode integer
function Zendrel.Util.AddForce(rd, ve, mode) end

---The development content folder beside the install folder; logged.
---@return string
function Zendrel.Util.AppContentPath() end

---data as UTF-8 with NUL characters and then white space trimmed from both ends; null gives a warning and "".
---@param data string?
---@return string
function Zendrel.Util.ByteArrayToString(data) end

---data as UTF-16 little-endian with NUL characters and then white space trimmed; null gives a warning and "".
---@param data string?
---@return string
function Zendrel.Util.ByteArrayUnicodeString(data) end

---Calls the script function module.func; null while no script host is registered.
---@param module string
---@param func string
---@param ... any
---@return any[]?
function Zendrel.Util.CallMethod(module, func, ...) end

---As CaptureScreenshot, calling onComplete with the file's path.
---@param fileName string
---@param onComplete (fun(obj: string))?
---@return any
function Zendrel.Util.CaptureScreen(fileName, onComplete) end

---At the end of this frame writes the screen as a JPEG to the persistent data folder + "/" + fileName, then calls onComplete with the JPEG bytes.
---@param fileName string
---@param onComplete (fun(obj: string))?
---@return any
function Zendrel.Util.CaptureScreenshot(fileName, onComplete) end

---@return boolean
function Zendrel.Util.CheckEnvironment() end

---Whether idNumber is a well-formed national identity number (18 or 15 characters); a failure logs the step that failed.
---@param idNumber string
---@return boolean
function Zendrel.Util.CheckIDCard(idNumber) end

---0: the checks of the development layout behind it belong to the editor only.
---@return integer
function Zendrel.Util.CheckRuntimeFile() end

---The descendant of go at the path subnode ("a/b"), or null.
---@param go SceneObject
---@param subnode string
---@return SceneObject?
---@overload fun(go: Transform, subnode: string): SceneObject?
function Zendrel.Util.Child(go, subnode) end

---Destroys every child of transform (at the end of the frame), the last one first.
---@param transform Transform
function Zendrel.Util.ClearChild(transform) end

---Collects native garbage, then the scripts' garbage when the script host is registered and open.
function Zendrel.Util.ClearMemory() end

---A copy of srcObj named objName at srcObj's world pose, under srcObj's parent.
---@param srcObj SceneObject
---@param objName string
---@return SceneObject
---@overload fun(srcObj: SceneObject, objName: string, resetLocalScale: boolean): SceneObject
function Zendrel.Util.CloneObject(srcObj, objName) end

---The whole-number part of |num| in Chinese numerals ("一百零一" for 101, "零整" for 0); "溢出" from ten to the thirteenth on.
---@param num number
---@return string
---@overload fun(numstr: string): string
function Zendrel.Util.CmycurD(num) end

---Whole seconds (fraction dropped) from 1970-01-01 00:00 UTC to time; a time of unspecified kind counts as local.
---@param time any
---@return integer
function Zendrel.Util.ConvertDateTimeInt(time) end

---The world point in desCamera of the screen point with src's screen x in srcCamera and des's screen y and depth in desCamera.
---@param srcCamera Camera
---@param desCamera Camera
---@param src SceneObject
---@param des SceneObject
---@return Vector3
function Zendrel.Util.ConvertScreenPositionForGameObject(srcCamera, desCamera, src, des) end

---Destroys obj at the end of the frame.
---@param obj SceneObject?
function Zendrel.Util.DestroyObj(obj) end

---A secret of this install, kept sealed in the secure store under name: 32 random bytes drawn on first use, as 64 lower-case hexadecimal digits. It proves the device to the platform (a guest's sign-in); never log or show it.
---@param name string
---@return string
function Zendrel.Util.DeviceSecret(name) end

---XORs data in place with the UTF-8 bytes of key, repeated over the whole array, and returns it. Applying it twice with the same key restores the input; a missing or empty array or key leaves data as it is.
---@param data string?
---@param key string?
---@return string?
function Zendrel.Util.EncryptData(data, key) end

---o as a float rounded to 2 decimals, halves to even.
---@param o any
---@return number
function Zendrel.Util.Float(o) end

---The first clip of the animator's controller named name, or null.
---@param at Component?
---@param name string
---@return any
function Zendrel.Util.GetAnimationClip(at, name) end

---The length of ani's clip aniName, or 0.
---@param ani Component?
---@param aniName string
---@return number
function Zendrel.Util.GetAnimationTime(ani, aniName) end

---str cut to a display width of length (at least 3), counting GB2312 bytes: two per Chinese character, one per ASCII character. A text that is too wide keeps what fits in length - 3 and ends in "...".
---@param str string
---@param length integer
---@return string
function Zendrel.Util.GetCnEnSubString(str, length) end

---go's component of the class named classname (the app's own code first), or null when go has none; nothing is added.
---@param go SceneObject
---@param classname string
---@return Component?
function Zendrel.Util.GetComponent(go, classname) end

---Milliseconds from 1970-01-01 00:00 UTC to now, rounded to the nearest.
---@return integer
function Zendrel.Util.GetCurrentTime() end

---The machine's product name where the system reports one, else the operating system and processor.
---@return string
function Zendrel.Util.GetDeviceModel() end

---The part of path after its last "/", up to its first ".".
---@param path string
---@return string
function Zendrel.Util.GetFileName(path) end

---A copy of the first size bytes, or null when mainData is shorter.
---@param mainData string
---@param size integer
---@return string?
function Zendrel.Util.GetFrontBytes(mainData, size) end

---"jpeg", "gif", "png" or "bmp" from the first bytes, or null.
---@param bytes string?
---@return string?
function Zendrel.Util.GetImageType(bytes) end

---MD5 of s encoded as "utf-8", 32 lower-case hex digits.
---@param s string
---@return string
function Zendrel.Util.GetMD5(s) end

---MD5 of the UTF-8 bytes of str as 32 lower-case hex digits.
---@param str string
---@return string
function Zendrel.Util.GetMD5String(str) end

---The renderer's own material.
---@param render Component
---@return Material
function Zendrel.Util.GetMaterial(render) end

---Material matIndex of the renderer, or null when the renderer is missing or the index is past the end.
---@param render Component?
---@param matIndex integer
---@return Material?
function Zendrel.Util.GetMaterialByIndex(render, matIndex) end

---The renderer's own materials.
---@param render Component
---@return Material[]
function Zendrel.Util.GetMaterials(render) end

---A copy of the bytes after the first size, or null when nothing is left after them.
---@param mainData string
---@param size integer
---@return string?
function Zendrel.Util.GetRidOfFrontBytes(mainData, size) end

---The first element of the string array stored under key.
---@param key string
---@return string
function Zendrel.Util.GetStringArray(key) end

---Milliseconds from 1970-01-01 00:00 UTC to now, fraction dropped.
---@return integer
---@overload fun(timeStamp: string): any
function Zendrel.Util.GetTime() end

---A time stamp in milliseconds since 1970-01-01 UTC as local "yyyy/MM/dd/HH:mm:ss".
---@param timeStamp string
---@return string
function Zendrel.Util.GetTimeString(timeStamp) end

---Each byte as two lower-case hex digits, concatenated.
---@param data string
---@return string
function Zendrel.Util.GetbyteToString(data) end

---o as a 32-bit integer; a fractional value rounds to the nearest, halves to even.
---@param o any
---@return integer
function Zendrel.Util.Int(o) end

---@param c string
---@return boolean
function Zendrel.Util.IsChineseChar(c) end

---@param str string?
---@return boolean
function Zendrel.Util.IsChineseString(str) end

---@return boolean
function Zendrel.Util.IsDevice64Bit() end

---@param value number
---@return boolean
function Zendrel.Util.IsNaN(value) end

---The built-in object template name (a ".json" template of the packaged resources), or null.
---@param name string
---@return Template?
function Zendrel.Util.LoadPrefab(name) end

---@param str string
function Zendrel.Util.Log(str) end

---@param str string
function Zendrel.Util.LogError(str) end

---@param str string
function Zendrel.Util.LogWarning(str) end

---o as a 64-bit integer; a fractional value rounds to the nearest, halves to even.
---@param o any
---@return integer
function Zendrel.Util.Long(o) end

---MD5 of the UTF-8 bytes of password as 32 upper-case hex digits.
---@param password string
---@return string
function Zendrel.Util.MD5EncryptPassword(password) end

---number with grouped thousands and no decimals ("1,234,567").
---@param number integer
---@return string
function Zendrel.Util.MoneyFormat(number) end

---@param url string
function Zendrel.Util.OpenURL(url) end

---The object at the path subnode below go's parent, or null (also when go has no parent).
---@param go SceneObject
---@param subnode string
---@return SceneObject?
---@overload fun(go: Transform, subnode: string): SceneObject?
function Zendrel.Util.Peer(go, subnode) end

---An integer with min <= r < max.
---@param min integer
---@param max integer
---@return integer
---@overload fun(min: number, max: number): number
function Zendrel.Util.Random(min, max) end

---Rewinds ani's clip state aniName when it exists, then samples ani.
---@param ani Component?
---@param aniName string
function Zendrel.Util.ResetAnimationTime(ani, aniName) end

---Writes tex as a JPEG named after the local time into the gallery's "Pictures" folder, then at the end of the frame calls onComplete with the file's path. Nothing happens without a texture.
---@param tex any
---@param onComplete (fun(obj: string))?
---@return any
function Zendrel.Util.SaveTexture(tex, onComplete) end

---Sends the message function to go's components when go exists; no receiver is needed.
---@param go SceneObject?
---@param function_ string
---@overload fun(go: SceneObject?, function_: string, text: string)
function Zendrel.Util.SendMessage(go, function_) end

---Puts target and its descendants that are active in the hierarchy on layer.
---@param target SceneObject
---@param layer integer
function Zendrel.Util.SetAllChildrenLay(target, layer) end

---Puts clip key at its end (bReverse) or its start, playing at speed.
---@param ani Component
---@param key string
---@param bReverse boolean
---@param speed number
function Zendrel.Util.SetAnimationReverse(ani, key, bReverse, speed) end

---Sets the speed of ani's clip state aniName when both exist.
---@param ani Component?
---@param aniName string
---@param speed number
function Zendrel.Util.SetAnimationSpeed(ani, aniName, speed) end

---Puts btn's UI button in the normal (enabled) or disabled state at once, when btn exists.
---@param btn SceneObject?
---@param isEnable boolean
function Zendrel.Util.SetButtonState(btn, isEnable) end

---Sets obj's local rotation from Euler angles in degrees.
---@param obj SceneObject
---@param ve Vector3
function Zendrel.Util.SetLocalRotation(obj, ve) end

---Type 1 sets the bounce combine mode, type 0 the friction combine mode; then a friction in 0..1 is set.
---@param collider Component
---@param type integer
---@param nCombine integer
---@param dynamicFriction number
function Zendrel.Util.SetPhysicMaterialCombine(collider, type, nCombine, dynamicFriction) end

---@param level integer
function Zendrel.Util.SetQualityLevel(level) end

---Sets the screen resolution and keeps it in the global settings and the preferences.
---@param width integer
---@param height integer
---@param isFullScreen boolean
function Zendrel.Util.SetResolution(width, height, isFullScreen) end

---Sets the rigid body's constraint flags to n.
---@param rd Component
---@param n integer
function Zendrel.Util.SetRigidbody(rd, n) end

---Sets the orientation (1 portrait .. 5 automatic, as the scripts number them); portrait and landscape-left also set the resolution from the stored screen size, any other value logs "未定义!".
---@param orientation integer
---@param fullscreen boolean
function Zendrel.Util.SetScreenOrientation(orientation, fullscreen) end

function Zendrel.Util.SetScreenOrientationLeft() end

---Sets the shader of the UI texture widget tex (or of tex's object) to the one named name, built in or from the content; its material's values then reach that shader. An unknown name draws with the plain shader, with a warning.
---@param tex Component
---@param name string
function Zendrel.Util.SetShaderForUITexture(tex, name) end

---Stores value as a one-element string array of PlayerPrefsX.
---@param key string
---@param value string
function Zendrel.Util.SetStringArray(key, value) end

---A zero-filled buffer of length bytes holding the UTF-8 bytes of msg from position 0.
---@param msg string
---@return string
---@overload fun(msg: string, length: integer): string
function Zendrel.Util.StringToByteArray(msg) end

---A zero-filled buffer of length bytes holding the UTF-16 little-endian bytes of msg from position 0.
---@param msg string
---@return string
---@overload fun(msg: string, length: integer): string
function Zendrel.Util.StringToUnicodeByteArray(msg) end

---trimStr with white space trimmed, cut before its first NUL character.
---@param trimStr string
---@return string
function Zendrel.Util.TrimByteString(trimStr) end

---UTF-16 little-endian data converted to UTF-8, then as ByteArrayToString.
---@param data string?
---@return string
function Zendrel.Util.UTF16ByteArrayToString(data) end

---The UTF-16 little-endian bytes of the text followed by a two-byte terminator.
---@param utf8string string
---@return string
---@overload fun(utf8string: string, backLength: integer): string
function Zendrel.Util.UTF8ToUTF16(utf8string) end

---The part of uid after its last "_" (all of uid when it has none).
---@param uid string
---@return string
function Zendrel.Util.Uid(uid) end

---Desktops do not vibrate; kept so scripts can call it everywhere.
function Zendrel.Util.Vibrate() end

---The size of a file in KiB, rounded down.
---@param file string
---@return integer
function Zendrel.Util.fileLength(file) end

---@return any
function Zendrel.Util.getHashtable() end

---Whether the first object a ray from camera through the first touch (or the mouse) hits is obj.
---@param camera Camera
---@param obj SceneObject
---@return boolean
function Zendrel.Util.getTouchCollide(camera, obj) end

---The first object a ray from camera through the first touch (or the mouse) hits within 10000, or null.
---@param camera Camera
---@return SceneObject?
function Zendrel.Util.getTouchCollideObj(camera) end

---The world point under the first touch (or the mouse when there is none) at obj's depth in camera's view.
---@param camera Camera
---@param obj SceneObject
---@return Vector3
function Zendrel.Util.getTouchPositionForGameObject(camera, obj) end

---@param b string?
---@return boolean
function Zendrel.Util.isBMP(b) end

---@param b string?
---@return boolean
function Zendrel.Util.isGIF(b) end

---@param b string?
---@return boolean
function Zendrel.Util.isJPEG(b) end

---True with its value when message is one or more decimal digits only; otherwise false with result -1.
---@param message string
---@return boolean
---@return integer
function Zendrel.Util.isNumberic(message) end

---@param b string?
---@return boolean
function Zendrel.Util.isPNG(b) end

---MD5 of the UTF-8 bytes of source as 32 lower-case hex digits.
---@param source string
---@return string
function Zendrel.Util.md5(source) end

---MD5 of a file's content as 32 lower-case hex digits.
---@param file string
---@return string
function Zendrel.Util.md5file(file) end

---"time=T&sign=S" for a web-interface call, signed now (local time) with Key_URLEncrypt.
---@return string
function Zendrel.Util.urlUnLoginSignParam() end

---Culls a long scroll list: placed on the list's content, it shows each of its children only while the child's position along the scroll axis lies strictly within the clipping panel's rectangle widened by Margin at both ends. It looks again whenever the list moves against its panel or the clip changes; a child being pressed keeps its state.
---@class Zendrel.WrapGrid : Behaviour
---@field Margin number How far beyond the clip rectangle, in the list's units, children stay shown.
Zendrel.WrapGrid = {}

---Takes the children again (after the list was rebuilt) and culls them at once.
function Zendrel.WrapGrid:CollectChildren() end

-- The platform's script libraries (frame events and routines).

---A frame event of the per-frame driver.
---@class Beat
local Beat = {}

---Subscribes f: called as f(obj, ...) when obj is given, else as f(...).
---@param f function
---@param obj? any
function Beat:Add(f, obj) end

---Drops the first subscription of f with obj.
---@param f function
---@param obj? any
function Beat:Remove(f, obj) end

---Every frame, with (deltaTime, unscaledDeltaTime).
---@type Beat
UpdateBeat = {}

---Every frame after the updates, with no arguments.
---@type Beat
LateUpdateBeat = {}

---Every fixed step, with (fixedDeltaTime).
---@type Beat
FixedUpdateBeat = {}

---Runs f (with the arguments) as a routine on the script host up to its first wait; returns its coroutine.
---@param f function
---@param ... any
---@return thread
function coroutine.start(f, ...) end

---Inside a routine: waits this many seconds.
---@param seconds number
function coroutine.wait(seconds) end

---Inside a routine: waits this many frames (one by default).
---@param frames? integer
function coroutine.step(frames) end

---Inside a routine: waits until the request (a WebRequest, a bundle load) is done.
---@param request any
function coroutine.www(request) end

---Ends a routine made by coroutine.start.
---@param co thread
function coroutine.stop(co) end
