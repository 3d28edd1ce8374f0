-- The confirm box of the loading manager; each button closes it and runs its handler.
SystemBox = {}

function SystemBox.Show(text, onConfirm, onClose)
    BlurBackdrop.Behind(LoadingManager.Instance.SystemBoxUI)
    LoadingManager.Instance:ShowSystemBox(text, onConfirm, onClose)
end

-- A message tip that fades by itself.
function SystemBox.Tip(text)
    LoadingManager.Instance:ShowMsgTips(text)
end
